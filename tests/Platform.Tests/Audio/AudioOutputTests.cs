/*
 * Checks the path from the sources in a scene to an output device and to the software mixer. xUnit
 * makes a new instance per test, so each test works on its own scene and disposes it afterwards.
 * Tests add sources, tick the scene so that they start, then either pump the scene into a
 * recording device or collect the voices directly. The last two tests drive a real mixer through
 * Frame, which submits, renders and ticks in that order, and look at the samples that come out.
 */
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Audio;

public sealed class AudioOutputTests : IDisposable
{
    private readonly Scene _scene = new();

    /// <summary>
    /// Stands in for sound hardware. It records what is submitted, or throws when Fail is set, so a
    /// test can look at the voices or provoke a device error.
    /// </summary>
    private sealed class Device : IAudioOutput
    {
        public readonly List<IReadOnlyList<AudioVoice>> Frames = new();
        public bool Fail;
        public void Submit(IReadOnlyList<AudioVoice> voices)
        {
            if (Fail) throw new InvalidOperationException("device unplugged");
            // Stores a copy, so a recorded frame keeps its contents even if the list passed in is
            // changed after the call.
            Frames.Add([.. voices]);
        }
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Builds a source with a one-second silent clip and never calls Play. It starts by itself on
    /// the scene's next tick, so tests tick once before they look at it.
    /// </summary>
    private AudioSource Source(string name, Vector3 position = default)
    {
        var s = _scene.CreateObject(name).AddComponent<AudioSource>();
        s.Transform.Position = position;
        s.Clip = AudioSourceTests.Clip(name, 1);
        return s;
    }

    [Fact]
    public void With_no_device_pumping_does_nothing_and_sources_still_play()
    {
        var s = Source("kick");
        _scene.Tick(0.1f);
        AudioOutput.Pump(_scene);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void The_device_sees_every_source_with_its_clip_restarts_and_loudness()
    {
        var device = new Device();
        // The device is set on the scene's context, which is where Pump finds it. The test without
        // a device simply leaves this unset.
        _scene.Context.AudioOutput = device;
        var kick = Source("kick");
        var crowd = Source("crowd");
        crowd.Mute = true;
        AudioListener.Volume = 0.5f;
        // This tick starts both sources, giving kick a play count of 1. The explicit Play below
        // makes it 2, the restart the device has to be told about.
        _scene.Tick(0.1f);
        kick.Volume = 0.8f;
        kick.Play();

        AudioOutput.Pump(_scene);

        var voices = Assert.Single(device.Frames);
        Assert.Equal(2, voices.Count);
        var k = voices.Single(v => v.SourceId == kick.SceneObject.InstanceId);
        Assert.Same(kick.Clip, k.Clip);
        Assert.True(k.IsPlaying);
        Assert.Equal(2, k.PlayCount);
        // Source volume times listener volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, k.Gain, 5);
        // A muted source is still in the list, with gain 0, rather than being left out.
        Assert.Equal(0f, voices.Single(v => v.SourceId == crowd.SceneObject.InstanceId).Gain);
    }

    [Fact]
    public void A_placed_source_falls_off_with_distance_and_pans_to_its_side()
    {
        _scene.CreateObject("camera").AddComponent<AudioListener>();
        // Both sources sit at the same point, 4 units along x from a listener at the default
        // position, and differ only in spatial blend. The flat one must ignore distance and side,
        // while the placed one drops to 1/4 = 0.25 and pans fully to +1.
        var flat = Source("flat", new Vector3(4, 0, 0));
        var placed = Source("placed", new Vector3(4, 0, 0));
        placed.SpatialBlend = 1f;
        _scene.Tick(0.1f);

        var voices = AudioOutput.Collect(_scene);

        var f = voices.Single(v => v.SourceId == flat.SceneObject.InstanceId);
        var p = voices.Single(v => v.SourceId == placed.SceneObject.InstanceId);
        Assert.Equal((1f, 0f), (f.Gain, f.Pan));
        Assert.Equal(0.25f, p.Gain, 4);
        Assert.Equal(1f, p.Pan, 4);
    }

    [Fact]
    public void A_failing_device_is_logged_not_thrown()
    {
        var sink = new CapturingLogSink();
        _scene.Context.Log.AddSink(sink);
        _scene.Context.AudioOutput = new Device { Fail = true };
        Source("kick");
        _scene.Tick(0.1f);

        // The device throws inside this call. The test passes only if the exception stops here and
        // its message reaches the log sink.
        AudioOutput.Pump(_scene);

        Assert.Contains(sink.Lines, l => l.Contains("device unplugged"));
    }

    /// <summary>
    /// A 200 Hz tone raised by 0.1. At 8000 samples per second a period is 40 samples and none of
    /// them lands on zero, so a zero in the mixed output means silence and not a quiet point of the
    /// wave.
    /// </summary>
    private static AudioClip Hum(string name, double seconds, int rate = 8000)
    {
        var x = new float[(int)(seconds * rate)];
        for (var i = 0; i < x.Length; i++) x[i] = 0.5f * MathF.Sin(2 * MathF.PI * 200 * i / rate) + 0.1f;
        return new AudioClip(name, rate, 1, x);
    }

    // One frame: the voices as they stand to the mixer, that frame's worth of samples out of it, then
    // the scene's step (so a source started before the first frame is heard from its start).
    private float[] Frame(AudioMixer mixer, float dt)
    {
        mixer.Submit(AudioOutput.Collect(_scene));
        // Rounded because dt is a float: 0.02 s at 8000 Hz gives 160 frames, times the channel
        // count for the interleaved buffer.
        var output = new float[(int)Math.Round(dt * mixer.SampleRate) * AudioMixer.Channels];
        mixer.Render(output);
        _scene.Tick(dt);
        return output;
    }

    [Fact]
    public void A_looping_source_mixed_frame_by_frame_runs_through_its_seam_with_no_silence()
    {
        var mixer = new AudioMixer(8000);
        var s = _scene.CreateObject("crowd").AddComponent(new AudioSource { Clip = Hum("crowd", 0.5), Loop = true });
        _scene.Load();

        // 100 blocks of 160 frames make 16000 frames, four rounds of the 4000-sample clip. ToArray
        // runs the lazy query once and in order, which matters because each Frame call advances
        // both mixer and scene.
        var mixed = Enumerable.Range(0, 100).SelectMany(_ => Frame(mixer, 0.02f)).ToArray();

        // 2 s: the loop went round four times, every sample where the clip puts it
        for (var k = 0; k < mixed.Length / 2; k++)
            Assert.True(s.Clip!.Samples[k % 4000] == mixed[2 * k], $"frame {k}: {mixed[2 * k]} where the clip has {s.Clip.Samples[k % 4000]}");
    }

    [Fact]
    public void A_source_held_by_the_application_pause_falls_silent_and_resumes_from_where_it_was()
    {
        var mixer = new AudioMixer(8000);
        var s = _scene.CreateObject("crowd").AddComponent(new AudioSource { Clip = Hum("crowd", 3) });
        _scene.Load();
        // 25 blocks of 0.02 s bring the mixer to 0.5 s, position 4000, before the pause.
        for (var i = 0; i < 25; i++) Frame(mixer, 0.02f);

        _scene.SetApplicationPaused(true);
        var paused = Enumerable.Range(0, 10).SelectMany(_ => Frame(mixer, 0.02f)).ToArray();
        _scene.SetApplicationPaused(false);
        Frame(mixer, 0.02f);

        // The first block after the pause, 160 frames of two channels, is left out of the check;
        // from the second block on the output must be exactly zero.
        Assert.All(paused.Skip(2 * 160), v => Assert.Equal(0f, v));
        Assert.Equal(1, mixer.ActiveVoices);
        // 4000 frames before the pause plus the 160 after the resume give 4160. The range up to
        // 4320 leaves room for one more block, but not for the ten paused ones having moved the
        // position on.
        Assert.InRange(mixer.PositionOf(s.SceneObject.InstanceId)!.Value, 0.5 * 8000, 0.54 * 8000);
    }
}
