using Raylib_cs;
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Plays the scene's audio sources through one Raylib audio stream: the game's own mixer makes the
/// sound, and each frame the stream gets the next period of it for every half of its double buffer
/// the device has finished with.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 48000;

    // Raylib pads a shorter write with silence, so every write must fill a half exactly. This is
    // above any usual device period (raylib rounds a half up to the period) and, at 43 ms, is
    // longer than a slow frame.
    public const int PeriodFrames = 2048;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly float[] _period = new float[PeriodFrames * AudioMixer.Channels];
    private readonly AudioStream _stream;
    private readonly bool _open;
    private long _periods;

    public RaylibAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(PeriodFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, AudioMixer.Channels);
        _open = Raylib.IsAudioStreamValid(_stream);
        if (!_open)
        {
            Console.Error.WriteLine("no sound stream: playing silently");
            return;
        }
        Feed();
        Raylib.PlayAudioStream(_stream);
    }

    public void Submit(IReadOnlyList<AudioVoice> voices)
    {
        if (!_open) return;
        _mixer.Submit(voices);
        Feed();
    }

    // At most both halves per call, so a device that drains at once cannot hold up the frame loop.
    private void Feed()
    {
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Render(_period);
            fixed (float* data = _period) Raylib.UpdateAudioStream(_stream, data, PeriodFrames);
            _periods++;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        var frames = Math.Max(1, _mixer.FramesRendered);
        Log.Info($"Sound: {_periods} periods of {PeriodFrames} frames at {SampleRate} Hz mixed, " +
                 $"peak {Loudness.Decibels(_mixer.PeakOut):0.0} dBFS, limiter on {100.0 * _mixer.LimitedFrames / frames:0.00}% of frames");
    }
}
