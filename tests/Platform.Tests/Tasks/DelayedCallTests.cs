/*
 * Checks the delayed calls of a component, Invoke, InvokeRepeating and CancelInvoke, by ticking a
 * scene in fixed 0.1 s steps and comparing the frame numbers in which the calls ran. NewScene uses
 * up frame 1 before anything is scheduled, so a delay of n frames is expected to end in frame n +
 * 1. The clock counts game time, so a time scale below 1 stretches the delays.
 */
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tests.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Tasks;

public class DelayedCallTests
{
    private sealed class Caller : Component
    {
        public readonly List<int> Pings = new();
        public readonly List<int> Pongs = new();
        public void Ping() => Pings.Add(Clock.FrameCount);
        public void Pong() => Pongs.Add(Clock.FrameCount);
    }

    private static (Scene, Caller) NewScene(float timeScale = 1f)
    {
        var scene = new Scene();
        scene.Clock.TimeScale = timeScale;
        var c = scene.CreateObject("caller").AddComponent<Caller>();
        scene.Tick(0.1f); // frame 1
        return (scene, c);
    }

    /// <summary>
    /// One second is ten steps of 0.1 s, so the call falls in frame 1 + 10 = 11, and at half speed
    /// in frame 1 + 20 = 21.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 11 })]
    [InlineData(0.5f, new[] { 21 })] // game time: half speed doubles the frames
    public void Invoke_calls_once_after_the_delay(float scale, int[] frames)
    {
        var (scene, c) = NewScene(scale);
        // The scene comes out of a tuple, which cannot be declared with using, so this second
        // variable disposes it when the test ends.
        using var _ = scene;
        c.Invoke(c.Ping, 1f);
        // Each mention of c.Ping creates a new delegate, so the lookup cannot depend on getting
        // the same object back.
        Assert.True(c.IsInvoking(c.Ping));
        // Runs well past the due frame, so a second call would show up in the list.
        scene.Run(40, 0.1f);
        Assert.Equal(frames, c.Pings);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void InvokeRepeating_first_calls_after_the_delay_then_every_rate()
    {
        var (scene, c) = NewScene();
        using var _ = scene;
        c.InvokeRepeating(c.Ping, 0.5f, 0.3f);
        scene.Run(16, 0.1f);
        // 0.5 s leads to frame 6, then 0.3 s adds three frames each time. The run ends in frame
        // 17, just before the next call in frame 18.
        Assert.Equal(new[] { 6, 9, 12, 15 }, c.Pings);
    }

    [Fact]
    public void InvokeRepeating_runs_on_game_time_under_a_time_scale()
    {
        var (scene, c) = NewScene(0.1f);
        using var _ = scene;
        c.InvokeRepeating(c.Ping, 0.1f, 0.1f);
        scene.Run(30, 0.1f);
        // At a scale of 0.1 each step adds 0.01 s of game time, so both the delay and the interval
        // of 0.1 s take ten frames.
        Assert.Equal(new[] { 11, 21, 31 }, c.Pings);
    }

    [Fact]
    public void CancelInvoke_by_name_cancels_only_that_call_and_without_a_name_all()
    {
        var (scene, c) = NewScene();
        using var _ = scene;
        c.InvokeRepeating(c.Ping, 0.1f, 0.1f);
        c.InvokeRepeating(c.Pong, 0.1f, 0.1f);
        // Frames 2 and 3 run both calls, the next two ticks only Pong, and the last two neither.
        scene.Run(2, 0.1f);
        c.CancelInvoke(c.Ping);
        Assert.False(c.IsInvoking(c.Ping));
        Assert.True(c.IsInvoking(c.Pong));
        scene.Run(2, 0.1f);
        c.CancelInvoke();
        scene.Run(2, 0.1f);
        Assert.Equal(new[] { 2, 3 }, c.Pings);
        Assert.Equal(new[] { 2, 3, 4, 5 }, c.Pongs);
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself()
    {
        var (scene, c) = NewScene();
        using var _ = scene;
        // Cancels while the call itself is running, so it must not be scheduled again afterwards.
        void Once() { c.Ping(); c.CancelInvoke(Once); }
        c.InvokeRepeating(Once, 0.1f, 0.1f);
        scene.Run(5, 0.1f);
        Assert.Equal(new[] { 2 }, c.Pings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_or_destroying_the_object_cancels_its_calls(bool destroy)
    {
        var (scene, c) = NewScene();
        using var _ = scene;
        c.InvokeRepeating(c.Ping, 0.1f, 0.1f);
        // Due in frame 6, after the switch in frame 4, so any Pong at all means that the call
        // outlived its object's change.
        c.Invoke(c.Pong, 0.5f);
        scene.Run(2, 0.1f);
        if (destroy) scene.Destroy(c.SceneObject); else c.SceneObject.SetActive(false);
        scene.Tick(0.1f);
        var afterSwitch = c.Pings.Count;
        // Activating the object again must not bring the cancelled calls back.
        if (!destroy) c.SceneObject.SetActive(true);
        scene.Run(10, 0.1f);
        Assert.Equal(destroy ? 3 : 2, afterSwitch); // a destroyed object still finishes its frame
        Assert.Equal(afterSwitch, c.Pings.Count);
        Assert.Empty(c.Pongs);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void An_exception_in_a_delayed_call_does_not_stop_the_others()
    {
        var sink = new Diagnostics.CapturingLogSink();
        var (scene, c) = NewScene();
        using var _ = scene;
        scene.Context.Log.AddSink(sink);
        // Due in the same frame as Ping and registered before it, so the failure must not end the
        // handling of that frame's calls.
        c.Invoke(() => throw new InvalidOperationException("call broke"), 0.1f);
        c.Invoke(c.Ping, 0.1f);
        scene.Run(2, 0.1f);
        Assert.Equal(new[] { 2 }, c.Pings);
        Assert.Contains(sink.Lines, l => l.StartsWith("InvalidOperationException in delayed call of Caller on caller: call broke"));
    }
}
