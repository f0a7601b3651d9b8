/*
 * Checks the wind that GameManager draws at each placement and the task that pushes the ball with
 * it after a launch. ShotComplete draws a new wind and ends a running task, while ShotBegin starts
 * a task. The task finds the ball through the WindTarget stored in the scene's context, so a test
 * that wants pushes must set one. A RecordingBall keeps the time and force of each push for the
 * tests to compare.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Randomness;

namespace RuvevEzarKicking.Tests.Rules;

public sealed class GameManagerWindTests
{
    [Theory]
    [InlineData(0.2f, 50f)]
    [InlineData(0.5f, 125f)]
    [InlineData(0.75f, 187.5f)]
    [InlineData(1f, 250f)]
    public void Each_placement_draws_a_wind_within_the_bound_of_the_factor(float factor, float bound)
    {
        using var s = new RulesScene(withLadder: false);
        // A fixed seed makes the 2000 draws repeatable, so the check that they come near both ends
        // of the range cannot pass or fail by chance.
        s.Scene.Context.Random.InitState(7);
        s.Manager.WindIntensityFactor = factor;
        Assert.Equal(0f, s.Manager.Wind);
        var announced = 0;
        s.Manager.WindDataUpdated.Add(() => announced++);

        var winds = new List<float>();
        for (var i = 0; i < 2000; i++)
        {
            s.Manager.ShotComplete.Raise();
            winds.Add(s.Manager.Wind);
        }

        // The bound is 250 times the factor, so 0.2 allows -50 to 50.
        Assert.All(winds, w => Assert.InRange(w, -bound, bound));
        Assert.True(winds.Min() < -0.95f * bound && winds.Max() > 0.95f * bound, "the draw covers the whole range");
        Assert.Equal(2000, announced);
    }

    [Fact]
    public void The_wind_task_pushes_a_high_ball_twenty_times_reading_the_interval_before_each_wait()
    {
        using var s = new RulesScene(withLadder: false);
        var ball = s.Scene.CreateObject("ball").AddComponent<RecordingBall>();
        ball.Transform.LocalPosition = new Vector3(0f, 2f, -25f);
        s.Scene.Context.Set(new WindTarget(() => ball));
        s.Scene.Tick(RulesScene.Step);
        s.Manager.Wind = 40f;
        s.Manager.WindInterval = 0.25f;
        var start = s.Scene.Clock.TimeAsDouble;

        s.Manager.ShotBegin.Raise();
        // The extra frame makes sure that the push due at 0.5 seconds has happened before the
        // interval is changed.
        s.Run(0.5f + RulesScene.Step);
        Assert.Equal(2, ball.Pushes.Count);
        s.Manager.WindInterval = 0.1f; // the third wait already began with 0.25
        s.Manager.Wind = -30f;
        s.Run(5f);

        Assert.Equal(20, ball.Pushes.Count);
        // Three waits of 0.25 seconds are followed by seventeen of 0.1, so the last push is due at
        // 0.75 + 1.7 = 2.45 seconds, well inside the run.
        var expected = new List<double> { 0.25, 0.5, 0.75 };
        for (var i = 3; i < 20; i++) expected.Add(expected[^1] + 0.1);
        for (var i = 0; i < 20; i++)
            Assert.InRange(ball.Pushes[i].Time - start, expected[i] - 1e-4, expected[i] + 2 * RulesScene.Step);
        // The force is read at the moment of each push, not at launch: the first push carries 40
        // and the last the -30 set on the way. Only the x axis is pushed.
        Assert.Equal(new Vector3(40f, 0f, 0f), ball.Pushes[0].Force);
        Assert.Equal(new Vector3(-30f, 0f, 0f), ball.Pushes[19].Force);
    }

    /// <summary>
    /// The height limit is inclusive: a ball at exactly 1.5 gets all twenty pushes, one at 1.49
    /// gets none.
    /// </summary>
    [Theory]
    [InlineData(1.49f, 0)]
    [InlineData(1.5f, 20)]
    public void A_ball_below_one_and_a_half_gets_no_push(float height, int pushes)
    {
        using var s = new RulesScene(withLadder: false);
        var ball = s.Scene.CreateObject("ball").AddComponent<RecordingBall>();
        ball.Transform.LocalPosition = new Vector3(0f, height, -25f);
        s.Scene.Context.Set(new WindTarget(() => ball));
        s.Manager.Wind = 10f;

        s.Manager.ShotBegin.Raise();
        s.Run(5f);

        Assert.Equal(pushes, ball.Pushes.Count);
    }

    [Fact]
    public void The_next_placement_ends_the_wind_task_and_a_new_launch_restarts_it()
    {
        using var s = new RulesScene(withLadder: false);
        var ball = s.Scene.CreateObject("ball").AddComponent<RecordingBall>();
        ball.Transform.LocalPosition = new Vector3(0f, 3f, -25f);
        s.Scene.Context.Set(new WindTarget(() => ball));
        s.Scene.Tick(RulesScene.Step);

        s.Manager.ShotBegin.Raise();
        s.Run(0.5f);
        s.Manager.ShotComplete.Raise();
        var afterComplete = ball.Pushes.Count;
        s.Run(2f);
        Assert.Equal(afterComplete, ball.Pushes.Count);

        s.Manager.ShotBegin.Raise();
        s.Run(0.5f);
        s.Manager.ShotBegin.Raise(); // a launch ends the previous task
        s.Run(5f);
        // The second task manages three pushes in half a second before the next launch cuts it
        // off, and the third runs its full twenty. If the second had gone on beside it, its other
        // seventeen pushes would be counted too.
        Assert.Equal(afterComplete + 3 + 20, ball.Pushes.Count);
    }

    /// <summary>
    /// No WindTarget is set here, so the launch must cope with a missing ball without logging an
    /// error. Four ticks in 4.5 seconds show that starting the wind task does not cancel the match
    /// timer.
    /// </summary>
    [Fact]
    public void Without_a_ball_the_wind_task_does_nothing_and_the_timer_survives_a_launch()
    {
        using var s = new RulesScene(timer: 60);
        s.Manager.StartGame.Raise();
        s.Manager.ShotBegin.Raise();
        s.Run(4.5f);

        Assert.Equal(56, s.Manager.Timer);
        Assert.DoesNotContain(s.Log_.Entries, e => e.Level == Platform.Diagnostics.LogLevel.Error);
    }
}
