using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Audio;

/// <summary>
/// Feeds a scene's sources to its game's sound device (<see cref="GameContext.AudioOutput"/>). The
/// host calls <see cref="Pump"/> after each frame; with no device the game runs silently.
/// </summary>
public static class AudioOutput
{
    // Placed sources keep full loudness up to this distance, then fall off as 1/distance.
    private const float MinDistance = 1f;

    /// <summary>The voices of every live, enabled source of the scene, in creation order.</summary>
    public static List<AudioVoice> Collect(Scene scene)
    {
        var voices = new List<AudioVoice>();
        Collect(scene, voices);
        return voices;
    }

    /// <summary>Fills <paramref name="voices"/> (emptied first) with the scene's voices, in creation order.</summary>
    public static void Collect(Scene scene, List<AudioVoice> voices)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(voices);
        voices.Clear();
        var listener = scene.FindObjectOfType<AudioListener>();
        var master = scene.Context.ListenerVolume;
        var all = scene.AudioSources;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not { IsDestroyed: false, IsActiveAndEnabled: true } s) continue;
            var position = s.Transform.Position;
            var (attenuation, pan) = Place(s.SpatialBlend, position, listener);
            voices.Add(new AudioVoice(
                s.SceneObject.InstanceId, s.Clip, s.IsPlaying, s.Loop, s.PlayCount, s.Time,
                s.EffectiveVolume * master * attenuation, pan, position));
        }
    }

    /// <summary>Hands this frame's voices to the device. A failing device is logged, never thrown into the frame loop.</summary>
    public static void Pump(Scene scene)
    {
        var output = scene.Context.AudioOutput;
        if (output is null) return;
        // one list per game, filled again every frame: the device copies what it keeps
        var voices = scene.Context.GetOrAdd(static () => new List<AudioVoice>());
        try
        {
            Collect(scene, voices);
            output.Submit(voices);
        }
        catch (Exception e) { scene.Context.Log.Error($"Audio output failed: {e.GetType().Name}: {e.Message}"); }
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
