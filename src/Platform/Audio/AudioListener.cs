using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: placed sources are heard relative to it. The master
/// volume is process-wide, like the engine's.
/// </summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;

    /// <summary>Master volume, 0 to 1, applied to every source.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
