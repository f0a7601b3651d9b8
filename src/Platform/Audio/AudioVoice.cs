using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Audio;

/// <summary>
/// What one source asks of the sound device this frame.
/// </summary>
/// <param name="SourceId">Stable for the life of the source; a source missing from a later frame is gone.</param>
/// <param name="Clip">The clip to play; null plays nothing.</param>
/// <param name="IsPlaying">False means the device should be silent for this source.</param>
/// <param name="PlayCount">Changes at every restart: start the clip again from <paramref name="Time"/>.</param>
/// <param name="Time">Play position in seconds, for a device that (re)starts late or seeks.</param>
/// <param name="Gain">Final loudness 0 to 1: volume, mute, master volume and distance folded in.</param>
/// <param name="Pan">-1 left to 1 right, 0 for flat sources.</param>
public readonly record struct AudioVoice(
    int SourceId,
    AudioClip? Clip,
    bool IsPlaying,
    bool Loop,
    int PlayCount,
    double Time,
    float Gain,
    float Pan,
    Vector3 Position);
