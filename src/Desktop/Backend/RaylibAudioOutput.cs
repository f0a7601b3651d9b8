using Raylib_cs;
using RuvevEzarKicking.Platform.Audio;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Plays the scene's audio sources through Raylib. Each clip is loaded once as a sound; each source
/// plays through its own alias of it, so two sources can play one clip at once.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Sound;
        public int PlayCount;
        public bool Playing;
        public bool Seen;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _gone = new();

    public void Submit(IReadOnlyList<AudioVoice> voices)
    {
        foreach (var v in _voices.Values) v.Seen = false;
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.Clip is null)
            {
                if (_voices.TryGetValue(voice.SourceId, out var silent)) Stop(silent);
                continue;
            }
            var v = VoiceFor(voice.SourceId, voice.Clip);
            v.Seen = true;
            if (!voice.IsPlaying)
            {
                Stop(v);
                continue;
            }
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(voice.Gain, 0f, 1f));
            // Raylib's pan runs from 1 (left) through 0.5 (middle) to 0 (right).
            Raylib.SetSoundPan(v.Sound, 0.5f - Math.Clamp(voice.Pan, -1f, 1f) * 0.5f);
            var restart = !v.Playing || v.PlayCount != voice.PlayCount;
            var looped = voice.Loop && !Raylib.IsSoundPlaying(v.Sound);
            if (restart || looped) Raylib.PlaySound(v.Sound);
            v.Playing = true;
            v.PlayCount = voice.PlayCount;
        }

        _gone.Clear();
        foreach (var (id, v) in _voices)
            if (!v.Seen) _gone.Add(id);
        foreach (var id in _gone)
        {
            Release(_voices[id]);
            _voices.Remove(id);
        }
    }

    private Voice VoiceFor(int sourceId, AudioClip clip)
    {
        if (_voices.TryGetValue(sourceId, out var v))
        {
            if (ReferenceEquals(v.Clip, clip)) return v;
            Release(v);
            _voices.Remove(sourceId);
        }
        v = new Voice { Clip = clip, Sound = Raylib.LoadSoundAlias(ClipSound(clip)) };
        _voices.Add(sourceId, v);
        return v;
    }

    private Sound ClipSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var pcm = clip.ToPcm16();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames, // raylib counts frames here, not samples
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips.Add(clip, sound);
        return sound;
    }

    private static void Stop(Voice v)
    {
        if (v.Playing) Raylib.StopSound(v.Sound);
        v.Playing = false;
    }

    private static void Release(Voice v)
    {
        Stop(v);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
    }
}
