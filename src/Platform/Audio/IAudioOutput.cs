namespace RuvevEzarKicking.Platform.Audio;

/// <summary>
/// A sound device. It gets every live source's <see cref="AudioVoice"/> once a frame and follows it:
/// start a source's clip when it plays and its play count changed (or it was not playing before),
/// stop it when it no longer plays, apply gain and pan, loop as asked, and release sources that are
/// no longer listed. The list is filled again for the next frame: a device copies what it keeps.
/// </summary>
public interface IAudioOutput
{
    void Submit(IReadOnlyList<AudioVoice> voices);
}
