/*
 * Drives tweens through a real scene and checks the values they write, their callbacks and their
 * end states. xUnit builds a new instance for each test case, so each one has its own scene,
 * prepared by the constructor and disposed afterwards. A test starts tweens on the scene, advances
 * time by ticking with fixed steps, and then reads the target or the tween's flags. Steps such as
 * 0.25 and 0.5 are exact in binary, which keeps the frame on which a tween ends predictable.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tests.Maths;
using RuvevEzarKicking.Platform.Tests.Scenes;
using RuvevEzarKicking.Platform.Tweens;
using RuvevEzarKicking.Platform.Widgets;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Platform.Tests.Tweens;

public class TweenTests : IDisposable
{
    private readonly Scene _scene = new();

    public TweenTests()
    {
        // The tests step by up to half a second at a time. With the limit at one second those
        // steps count in full, and the expected values depend on that.
        _scene.Clock.MaximumDeltaTime = 1f;
        _scene.Tick(0.1f);
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(Ease.Linear, new[] { 2.5f, 5f, 7.5f, 10f })]
    [InlineData(Ease.OutQuad, new[] { 4.375f, 7.5f, 9.375f, 10f })]
    [InlineData(Ease.InCubic, new[] { 0.15625f, 1.25f, 4.21875f, 10f })]
    public void A_value_tween_applies_the_eased_progress_every_frame(Ease ease, float[] expected)
    {
        // One second in quarter-second frames gives four values, for example OutQuad at 0.25 is
        // 0.4375, times 10 is 4.375. The run lasts six frames, so the two extra ones also prove
        // that nothing is applied after the end.
        var values = new List<float>();
        var tween = _scene.Tweens.Value(0f, 10f, 1f, values.Add).SetEase(ease);
        _scene.Run(6, 0.25f);
        Assert.Equal(expected, values.Select(v => MathF.Round(v, 5)));
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        // No ease is set here, and half way the value tells the curves apart: OutQuad gives 0.75
        // where Linear would give 0.5.
        var values = new List<float>();
        var tween = _scene.Tweens.Value(0f, 1f, 1f, values.Add);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        _scene.Tick(0.5f);
        Assert.Equal(0.75f, values.Single(), 5);
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_has_passed()
    {
        var source = 3f;
        // The getter is read when the delay ends, not when the tween is created. The delay is used
        // up after two frames with the source at 5, so the third frame is a quarter of the way
        // from 5 to 7, which is 5.5; a start of 3 would have given 4.
        var tween = _scene.Tweens.To(() => source, v => source = v, 7f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _scene.Tick(0.25f);
        Assert.Equal(3f, source);
        source = 5f; // the start is taken when the delay ends
        _scene.Tick(0.25f);
        _scene.Tick(0.25f);
        Assert.Equal(5.5f, source, 5);
        _scene.Run(3, 0.25f);
        Assert.Equal(7f, source);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Step_and_completion_callbacks_run_once_per_frame_and_once_at_the_end()
    {
        var steps = 0;
        var completions = 0;
        var kills = 0;
        // The kill callback also runs when a tween ends by itself: nothing here calls Kill, yet
        // one kill is expected beside the one completion and the four steps.
        _scene.Tweens.Value(0f, 1f, 1f, _ => { }).OnStep(() => steps++).OnComplete(() => completions++).OnKill(() => kills++);
        _scene.Run(6, 0.25f);
        Assert.Equal((4, 1, 1), (steps, completions, kills));
    }

    [Theory]
    [InlineData(false, 0.75f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_completes(bool complete, float final, int completions)
    {
        // With the default OutQuad, half the duration brings the value to 0.75. Kill(false) leaves
        // it there and skips the completion callback, while Kill(true) writes the end value 1 and
        // runs it. The four frames afterwards would expose a tween that was still writing.
        var value = 0f;
        var done = 0;
        var tween = _scene.Tweens.To(() => value, v => value = v, 1f, 1f).OnComplete(() => done++);
        _scene.Tick(0.5f);
        tween.Kill(complete);
        _scene.Run(4, 0.25f);
        Assert.Equal(final, value, 5);
        Assert.Equal(completions, done);
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
    }

    [Fact]
    public void Kill_by_target_ends_every_tween_on_it()
    {
        var group = _scene.CreateObject("g").AddComponent<CanvasGroup>();
        var a = _scene.Tweens.Fade(group, 0f, 1f);
        var b = _scene.Tweens.Fade(group, 0.5f, 2f);
        var other = _scene.Tweens.Value(0f, 1f, 1f, _ => { });
        // The result is the number of tweens ended, and they are inactive at once, without another
        // tick. The value tween has no link to the group and stays active.
        Assert.Equal(2, _scene.Tweens.Kill(group));
        Assert.False(a.IsActive || b.IsActive);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Two_fades_on_one_group_both_complete_and_the_later_one_decides()
    {
        // Starting a second fade does not replace the first: both keep running and both complete.
        // The first has half a second left when the second begins, so it ends one frame earlier
        // and the second has the last word on alpha.
        var group = _scene.CreateObject("g").AddComponent<CanvasGroup>();
        var order = new List<string>();
        _scene.Tweens.Fade(group, 0f, 1f).OnComplete(() => order.Add("out"));
        _scene.Tick(0.5f);
        _scene.Tweens.Fade(group, 1f, 1f).OnComplete(() => order.Add("in")); // starts from the first fade's value
        _scene.Run(3, 0.5f);
        Assert.Equal(new[] { "out", "in" }, order);
        Assert.Equal(1f, group.Alpha);

        // Now both fades end in the same frame, so the order of creation decides: the earlier one
        // completes first, and the later one writes last and leaves 0.6.
        order.Clear();
        _scene.Tweens.Fade(group, 0.2f, 0.5f).OnComplete(() => order.Add("first"));
        _scene.Tweens.Fade(group, 0.6f, 0.5f).OnComplete(() => order.Add("second"));
        _scene.Run(2, 0.5f);
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Equal(0.6f, group.Alpha);
    }

    [Theory]
    [InlineData(false, 0.5f, 20)]  // game time
    [InlineData(false, 0.1f, 100)] // small steps must not add a frame
    [InlineData(true, 0.1f, 10)]   // real time
    public void Tweens_run_on_game_time_unless_told_otherwise(bool ignoreTimeScale, float scale, int expectedFrames)
    {
        // A frame is 0.1 seconds of real time. At scale 0.5 it adds 0.05 seconds of game time, so
        // one second takes 20 frames; at scale 0.1 it takes 100, where summed rounding errors
        // could push the end into frame 101. A tween that ignores the scale needs 10.
        _scene.Clock.TimeScale = scale;
        var tween = _scene.Tweens.Value(0f, 1f, 1f, _ => { }).SetUpdate(ignoreTimeScale);
        // The last argument is a generous time limit: the slowest case needs 10 real seconds, so
        // only a tween that never ends reaches it.
        var frames = new SceneDriver(_scene, 0.1f).RunUntil(() => !tween.IsActive, "the tween's end", 100f);
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Transform_tweens_reach_their_ends()
    {
        var t = _scene.CreateObject("t").Transform;
        // The child hangs below the tweened parent, so its world position depends on both. Its
        // local (0, 0, 1) is doubled by the parent's scale and added to (1, 2, 3), which gives (1,
        // 2, 5).
        var child = _scene.CreateObject("c", t).Transform;
        _scene.Tweens.Move(t, new Vector3(1f, 2f, 3f), 1f);
        _scene.Tweens.Scale(t, new Vector3(2f, 2f, 2f), 1f);
        _scene.Tweens.LocalRotate(child, new Vector3(0f, 90f, 0f), 1f);
        _scene.Tweens.MoveLocal(child, new Vector3(0f, 0f, 1f), 1f);
        _scene.Run(5, 0.25f);
        Approx.Equal(new Vector3(1f, 2f, 3f), t.Position);
        Approx.Equal(new Vector3(2f, 2f, 2f), t.LocalScale);
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), child.LocalRotation);
        Approx.Equal(new Vector3(1f, 2f, 5f), child.Position);
    }

    [Fact]
    public void A_path_tween_passes_through_its_points_and_ends_at_the_last_one()
    {
        var t = _scene.CreateObject("t").Transform;
        var points = new[] { new Vector3(0f, 2f, 2f), new Vector3(3f, 2f, 4f), new Vector3(3f, 0f, 8f) };
        var end = Quaternion.Euler(0f, 90f, 0f);
        // Three seconds are shared equally among the three segments, one second each, although the
        // segments differ in length. The first one leads from the starting position to the first
        // point.
        var tween = _scene.Tweens.Path(t, points, 3f, end).SetEase(Ease.Linear);
        var visited = new List<Vector3>();
        // Step callbacks run after the frame's position is written, so sample 3 is the position at
        // one second.
        tween.OnStep(() => visited.Add(t.Position));
        _scene.Run(12, 0.25f);

        // four frames per segment: every fourth sample is a path point
        Approx.Equal(points[0], visited[3]);
        Approx.Equal(points[1], visited[7]);
        Approx.Equal(points[2], visited[11]);
        Approx.Equal(points[2], t.Position);
        Approx.SameRotation(end, t.Rotation);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_stops_quietly()
    {
        var obj = _scene.CreateObject("t");
        var group = obj.AddComponent<CanvasGroup>();
        var move = _scene.Tweens.Move(obj.Transform, Vector3.One, 1f);
        var fade = _scene.Tweens.Fade(group, 0f, 1f);
        _scene.Tick(0.25f);
        // Only 0.75 of the one second passes in total, so neither tween could have ended by
        // running out. They become inactive because their target is gone, and that does not count
        // as completion.
        _scene.Destroy(obj);
        _scene.Run(2, 0.25f);
        Assert.False(move.IsActive || fade.IsActive);
        Assert.False(move.IsComplete || fade.IsComplete);
    }

    [Fact]
    public void An_exception_in_a_tween_callback_kills_that_tween_only()
    {
        // The failing tween is created first, so its exception is raised with the healthy one
        // still to come. The healthy tween must still get both frames, and the exception must
        // reach the scene's log instead of leaving the tick.
        var sink = new Diagnostics.CapturingLogSink();
        _scene.Context.Log.AddSink(sink);
        var bad = _scene.Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("tween broke"));
        var values = new List<float>();
        _scene.Tweens.Value(0f, 1f, 1f, values.Add);
        _scene.Run(2, 0.25f);
        Assert.False(bad.IsActive);
        Assert.Equal(2, values.Count);
        Assert.Contains(sink.Lines, l => l.StartsWith("InvalidOperationException in a tween: tween broke"));
    }
}
