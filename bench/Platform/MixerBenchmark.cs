using BenchmarkDotNet.Attributes;
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Bench.Platform;

/// <summary>
/// One frame of sound as the desktop backend makes it: this frame's voices handed over, then one
/// device period (1,024 stereo frames at 44.1 kHz) mixed from looping 22.05 kHz clips.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private AudioMixer _mixer = null!;
    private AudioVoice[] _voices = null!;
    private readonly float[] _buffer = new float[1024 * AudioMixer.Channels];

    [Params(4, 16)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(44100);
        _voices = new AudioVoice[Voices];
        for (var i = 0; i < Voices; i++)
        {
            var samples = new float[22050 * 3];
            for (var k = 0; k < samples.Length; k++) samples[k] = 0.1f * MathF.Sin(k * (0.01f + 0.003f * i));
            var clip = new AudioClip($"clip {i}", 22050, 1, samples);
            _voices[i] = new AudioVoice(i, clip, true, Loop: true, 1, 0, 0.7f, (i % 5 - 2) / 2f, Vector3.Zero);
        }
        for (var i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _mixer.Submit(_voices);
        _mixer.Render(_buffer);
    }
}
