namespace RuvevEzarKicking.Platform.Audio;

/// <summary>
/// Mixes the scene's voices into one interleaved stereo stream of floats: the sound device plays
/// what <see cref="Render"/> returns, and with no device the same mix can be rendered offline.
/// Each voice reads its clip at its own rate (linear interpolation), a loop wraps its read position
/// inside the clip so it never pauses at the seam, gain and pan changes ramp over a few
/// milliseconds, a cut-off voice fades out instead of clicking, and a peak limiter holds the sum
/// under <see cref="Ceiling"/>. Nothing is allocated after construction. Main thread only.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    public const int Channels = 2;

    /// <summary>The limiter's ceiling, -0.5 dBFS: no output sample reaches full scale.</summary>
    public const float Ceiling = 0.944f;

    private const int NoSource = int.MinValue;
    private const double RampSeconds = 0.004;
    private const double ReleaseSeconds = 0.08;

    private readonly Slot[] _slots;
    private readonly int _rampFrames;
    private readonly double _release;
    private double _limiterGain = 1;

    public AudioMixer(int sampleRate = 44100, int maxVoices = 48)
    {
        if (sampleRate is < 8000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 8 to 384 kHz");
        if (maxVoices < 1) throw new ArgumentOutOfRangeException(nameof(maxVoices), maxVoices, "at least one voice");
        SampleRate = sampleRate;
        _slots = new Slot[maxVoices];
        for (var i = 0; i < _slots.Length; i++) _slots[i] = new Slot();
        _rampFrames = Math.Max(1, (int)Math.Round(RampSeconds * sampleRate));
        _release = 1 - Math.Exp(-1 / (ReleaseSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Voices making sound now, fading tails included.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var s in _slots) if (s.Sounding) n++;
            return n;
        }
    }

    /// <summary>Largest absolute sample of the sum before the limiter since the last <see cref="ResetMeter"/>.</summary>
    public float PeakBeforeLimiter { get; private set; }

    /// <summary>Largest absolute output sample since the last <see cref="ResetMeter"/>.</summary>
    public float PeakOut { get; private set; }

    /// <summary>Frames the limiter turned down since the last <see cref="ResetMeter"/>.</summary>
    public long LimitedFrames { get; private set; }

    public long FramesRendered { get; private set; }

    public void ResetMeter()
    {
        PeakBeforeLimiter = 0;
        PeakOut = 0;
        LimitedFrames = 0;
        FramesRendered = 0;
    }

    /// <summary>
    /// Where the source's clip is being read, in clip frames from its start; null when the source has
    /// nothing playing here.
    /// </summary>
    public double? PositionOf(int sourceId)
    {
        foreach (var s in _slots)
            if (s.Source == sourceId && s.Sounding) return s.Position;
        return null;
    }

    /// <summary>Follows this frame's voices: starts, restarts, stops, gains, pans, loop flags.</summary>
    public void Submit(IReadOnlyList<AudioVoice> voices)
    {
        ArgumentNullException.ThrowIfNull(voices);
        foreach (var s in _slots) s.Seen = false;
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            var slot = Owned(voice.SourceId);
            if (voice.Clip is not { Frames: > 0 } clip || !voice.IsPlaying)
            {
                if (slot is not null) Release(slot);
                continue;
            }
            var (left, right) = Gains(voice.Gain, voice.Pan);
            if (slot is not null && (!ReferenceEquals(slot.Clip, clip) || slot.PlayCount != voice.PlayCount))
            {
                Release(slot);
                slot = null;
            }
            if (slot is null)
            {
                slot = Start(voice.SourceId, clip, voice, left, right);
                if (slot is null) continue; // every slot busy: this sound is dropped
            }
            else
            {
                slot.Loop = voice.Loop;
                slot.RampTo(left, right, _rampFrames);
            }
            slot.Seen = true;
        }
        foreach (var s in _slots)
            if (s.Source != NoSource && !s.Seen) Release(s);
    }

    /// <summary>Fills <paramref name="output"/> (left, right, left, ...) with the next frames of the mix.</summary>
    public void Render(Span<float> output)
    {
        if (output.Length % Channels != 0) throw new ArgumentException($"{output.Length} samples is not a whole number of stereo frames", nameof(output));
        output.Clear();
        foreach (var s in _slots)
            if (s.Sounding) Mix(s, output);
        Limit(output);
        FramesRendered += output.Length / Channels;
    }

    // Balance law: the middle leaves both channels at the voice's gain; towards a side the other fades.
    private static (float Left, float Right) Gains(float gain, float pan)
    {
        if (!float.IsFinite(gain) || gain <= 0) return (0, 0);
        gain = Math.Min(gain, 1f);
        pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        return (gain * Math.Min(1f, 1f - pan), gain * Math.Min(1f, 1f + pan));
    }

    private Slot? Owned(int sourceId)
    {
        foreach (var s in _slots)
            if (s.Source == sourceId) return s;
        return null;
    }

    private Slot? Start(int sourceId, AudioClip clip, in AudioVoice voice, float left, float right)
    {
        var slot = Free();
        if (slot is null) return null;
        slot.Source = sourceId;
        slot.Clip = clip;
        slot.PlayCount = voice.PlayCount;
        slot.Loop = voice.Loop;
        slot.Step = (double)clip.SampleRate / SampleRate;
        var at = double.IsFinite(voice.Time) && voice.Time > 0 ? voice.Time * clip.SampleRate : 0;
        if (voice.Loop) at %= clip.Frames;
        slot.Position = at;
        slot.Ended = at >= clip.Frames;
        slot.Fading = false;
        if (at < 1)
        {
            // From its start a clip begins at full gain, sample-exact.
            slot.Left = slot.TargetLeft = left;
            slot.Right = slot.TargetRight = right;
            slot.RampFramesLeft = 0;
        }
        else
        {
            // Picked up part-way (a late start or a resume): fade in rather than click.
            slot.Left = slot.Right = 0;
            slot.RampTo(left, right, _rampFrames);
        }
        return slot;
    }

    // The source lets go of the slot; what was still sounding fades out on its own.
    private void Release(Slot slot)
    {
        slot.Source = NoSource;
        if (!slot.Sounding) { slot.Clear(); return; }
        slot.Fading = true;
        slot.RampTo(0, 0, _rampFrames);
    }

    private Slot? Free()
    {
        Slot? tail = null;
        foreach (var s in _slots)
        {
            if (s.Source == NoSource && !s.Sounding) return s;
            if (s.Source == NoSource && s.Fading) tail ??= s;
        }
        // Out of slots: a tail fading out is the least missed.
        tail?.Clear();
        return tail;
    }

    private void Mix(Slot s, Span<float> output)
    {
        var data = s.Clip!.Samples;
        var channels = s.Clip.Channels;
        var frames = s.Clip.Frames;
        var pos = s.Position;
        var step = s.Step;
        var (left, right) = (s.Left, s.Right);
        var ramp = s.RampFramesLeft;
        for (var f = 0; f < output.Length; f += Channels)
        {
            var i = (int)pos;
            var frac = (float)(pos - i);
            var j = i + 1;
            // After the last frame a loop goes on from its first, a one-shot into silence.
            var hasNext = j < frames || s.Loop;
            if (j >= frames) j = 0;
            float l, r;
            if (channels == 1)
            {
                var a = data[i];
                var b = hasNext ? data[j] : 0f;
                l = r = a + (b - a) * frac;
            }
            else
            {
                var (al, ar) = (data[i * 2], data[i * 2 + 1]);
                var (bl, br) = hasNext ? (data[j * 2], data[j * 2 + 1]) : (0f, 0f);
                l = al + (bl - al) * frac;
                r = ar + (br - ar) * frac;
            }
            output[f] += l * left;
            output[f + 1] += r * right;

            if (ramp > 0)
            {
                left += s.RampStepLeft;
                right += s.RampStepRight;
                if (--ramp == 0)
                {
                    (left, right) = (s.TargetLeft, s.TargetRight);
                    if (s.Fading) { s.Clear(); return; }
                }
            }

            pos += step;
            if (pos >= frames)
            {
                if (!s.Loop) { s.Ended = true; break; }
                pos -= frames;
                if (pos >= frames) pos %= frames;
            }
        }
        s.Position = pos;
        (s.Left, s.Right) = (left, right);
        s.RampFramesLeft = ramp;
        if (s.Ended && s.Source == NoSource) s.Clear();
    }

    // Instant attack, so no sample passes the ceiling; the gain then recovers over tens of
    // milliseconds (in double: in float the last steps towards 1 round away and it would never arrive).
    private void Limit(Span<float> output)
    {
        var gain = _limiterGain;
        float peakIn = PeakBeforeLimiter, peakOut = PeakOut;
        long limited = 0;
        for (var f = 0; f < output.Length; f += Channels)
        {
            var l = output[f];
            var r = output[f + 1];
            if (!float.IsFinite(l)) l = 0;
            if (!float.IsFinite(r)) r = 0;
            var peak = Math.Max(Math.Abs(l), Math.Abs(r));
            if (peak > peakIn) peakIn = peak;
            var allowed = peak > Ceiling ? (double)Ceiling / peak : 1;
            gain = allowed < gain ? allowed : Math.Min(allowed, gain + (1 - gain) * _release);
            if (gain > 0.99999) gain = Math.Min(1, allowed);
            if (gain < 1)
            {
                limited++;
                // the clamp only catches the last bit of rounding in gain * peak
                l = Math.Clamp((float)(l * gain), -Ceiling, Ceiling);
                r = Math.Clamp((float)(r * gain), -Ceiling, Ceiling);
            }
            output[f] = l;
            output[f + 1] = r;
            var outPeak = Math.Max(Math.Abs(l), Math.Abs(r));
            if (outPeak > peakOut) peakOut = outPeak;
        }
        _limiterGain = gain;
        PeakBeforeLimiter = peakIn;
        PeakOut = peakOut;
        LimitedFrames += limited;
    }

    private sealed class Slot
    {
        public int Source = NoSource;
        public AudioClip? Clip;
        public int PlayCount;
        public bool Loop;
        public bool Ended;
        public bool Fading;
        public bool Seen;
        public double Position;
        public double Step;
        public float Left, Right, TargetLeft, TargetRight, RampStepLeft, RampStepRight;
        public int RampFramesLeft;

        public bool Sounding => Clip is not null && !Ended;

        public void RampTo(float left, float right, int frames)
        {
            if (left == TargetLeft && right == TargetRight && (RampFramesLeft > 0 || (Left == left && Right == right))) return;
            TargetLeft = left;
            TargetRight = right;
            RampStepLeft = (left - Left) / frames;
            RampStepRight = (right - Right) / frames;
            RampFramesLeft = frames;
        }

        public void Clear()
        {
            Source = NoSource;
            Clip = null;
            Ended = Fading = Seen = false;
            Position = 0;
            Left = Right = TargetLeft = TargetRight = RampStepLeft = RampStepRight = 0;
            RampFramesLeft = 0;
        }
    }
}
