using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: placed sources are heard relative to it. The master
/// volume belongs to the game, as the engine's belongs to its application.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>
    /// Master volume, 0 to 1, applied to every source of the game whose scene runs in this flow
    /// (<see cref="GameContext.ListenerVolume"/>); the engine's call stays static so components keep
    /// its shape. With no game running it reads 1 and cannot be set.
    /// </summary>
    public static float Volume
    {
        get => CurrentScene.Value?.Context.ListenerVolume ?? 1f;
        set
        {
            var context = CurrentScene.Value?.Context
                ?? throw new InvalidOperationException("The master volume belongs to a game: no game's scene runs in this flow.");
            context.ListenerVolume = value;
        }
    }
}
