using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Audio;

/// <summary>
/// The process-wide sound device, if any. The host calls <see cref="Pump"/> after each frame; with
/// no device registered it does nothing and the game runs silently.
/// </summary>
public static class AudioOutput
{
    // Placed sources keep full loudness up to this distance, then fall off as 1/distance.
    private const float MinDistance = 1f;

    private static IAudioOutput? _current;

    public static IAudioOutput? Current => Volatile.Read(ref _current);

    public static void Register(IAudioOutput? output) => Volatile.Write(ref _current, output);

    /// <summary>The voices of every live, enabled source of the scene, in creation order.</summary>
    public static List<AudioVoice> Collect(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var listener = scene.FindObjectOfType<AudioListener>();
        // the list goes to the device, which may keep it; it is sized once and nothing else is made
        var all = scene.AllComponents;
        var count = 0;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is AudioSource { IsDestroyed: false, IsActiveAndEnabled: true }) count++;
        var voices = new List<AudioVoice>(count);
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not AudioSource { IsDestroyed: false, IsActiveAndEnabled: true } s) continue;
            var position = s.Transform.Position;
            var (attenuation, pan) = Place(s.SpatialBlend, position, listener);
            voices.Add(new AudioVoice(
                s.SceneObject.InstanceId, s.Clip, s.IsPlaying, s.Loop, s.PlayCount, s.Time,
                s.EffectiveVolume * AudioListener.Volume * attenuation, pan, position));
        }
        return voices;
    }

    /// <summary>Hands this frame's voices to the device. A failing device is logged, never thrown into the frame loop.</summary>
    public static void Pump(Scene scene)
    {
        var output = Current;
        if (output is null) return;
        try { output.Submit(Collect(scene)); }
        catch (Exception e) { Log.Error($"Audio output failed: {e.GetType().Name}: {e.Message}"); }
    }

    private static (float Attenuation, float Pan) Place(float blend, Vector3 position, AudioListener? listener)
    {
        if (blend <= 0f || listener is null) return (1f, 0f);
        var offset = position - listener.Transform.Position;
        var distance = offset.Magnitude;
        var rolloff = distance <= MinDistance ? 1f : MinDistance / distance;
        var side = distance < 1e-5f ? 0f : Vector3.Dot(offset / distance, listener.Transform.Right);
        return (1f + (rolloff - 1f) * blend, side * blend);
    }
}
