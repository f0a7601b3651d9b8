using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Audio;

public sealed class AudioOutputTests : IDisposable
{
    private readonly Scene _scene = new();

    private sealed class Device : IAudioOutput
    {
        public readonly List<IReadOnlyList<AudioVoice>> Frames = new();
        public bool Fail;
        public void Submit(IReadOnlyList<AudioVoice> voices)
        {
            if (Fail) throw new InvalidOperationException("device unplugged");
            Frames.Add(voices);
        }
    }

    public void Dispose() => _scene.Dispose();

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
        _scene.Context.AudioOutput = device;
        var kick = Source("kick");
        var crowd = Source("crowd");
        crowd.Mute = true;
        AudioListener.Volume = 0.5f;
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
        Assert.Equal(0.4f, k.Gain, 5);
        Assert.Equal(0f, voices.Single(v => v.SourceId == crowd.SceneObject.InstanceId).Gain);
    }

    [Fact]
    public void A_placed_source_falls_off_with_distance_and_pans_to_its_side()
    {
        _scene.CreateObject("camera").AddComponent<AudioListener>();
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

        AudioOutput.Pump(_scene);

        Assert.Contains(sink.Lines, l => l.Contains("device unplugged"));
    }
}
