/*
 * Checks how the scene clock turns real frame times into game time and fixed steps. Frames are
 * driven through Scene.Tick, directly or by the Run helper, after the clock's settings are made.
 * FixedCounter counts the fixed steps and notes the delta seen in each, which lets the tests
 * compare step counts with the game time that has built up.
 */
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Scenes;

public class GameClockTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public readonly List<float> Deltas = new();
        /// <summary>
        /// Clock.DeltaTime is read inside the hook on purpose: during a fixed step it must give the
        /// step length, not the frame delta.
        /// </summary>
        protected internal override void FixedUpdate() { Steps++; Deltas.Add(Clock.DeltaTime); }
    }

    [Theory]
    [InlineData(0.1f, 1f, 0.1f)]
    [InlineData(0.5f, 1f, 0.2f)]   // capped at the maximum frame step
    [InlineData(0.5f, 0.1f, 0.02f)] // cap first, then scale
    [InlineData(0.1f, 0f, 0f)]
    public void Frame_delta_is_the_capped_real_delta_times_the_time_scale(float real, float scale, float expected)
    {
        using var scene = new Scene();
        scene.Clock.MaximumDeltaTime = 0.2f;
        scene.Clock.TimeScale = scale;
        scene.Run(5, real);
        // For 0.5 s at scale 0.1 the cap gives 0.2 and the scale 0.02; scaling first would give
        // 0.05, under the cap.
        Assert.Equal(expected, scene.Clock.DeltaTime, 5);
        Assert.Equal(expected * 5, scene.Clock.Time, 4);
        // Unscaled time ignores both cap and scale: five frames of 0.5 s add up to 2.5 s.
        Assert.Equal(real * 5, scene.Clock.UnscaledTime, 4);
        Assert.Equal(5, scene.Clock.FrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_time_scale_stops_time_instead_of_running_it_backwards(float scale)
    {
        using var scene = new Scene();
        scene.Clock.TimeScale = scale;
        scene.Run(3);
        Assert.Equal(0f, scene.Clock.Time);
    }

    [Theory]
    // fixed step, real frame delta, frames, time scale, expected fixed steps
    [InlineData(0.02f, 1f / 60f, 60, 1f, 50)]
    [InlineData(0.02f, 1f / 60f, 600, 0.1f, 50)]  // ten times fewer steps per real second
    [InlineData(0.008f, 1f / 60f, 60, 1f, 125)]
    [InlineData(0.008f, 1f / 60f, 600, 0.1f, 125)]
    [InlineData(0.02f, 0.05f, 4, 1f, 10)]          // 2.5 steps per frame: the remainder carries over
    [InlineData(0.02f, 0.01f, 7, 1f, 3)]           // a step every other frame
    [InlineData(0.02f, 1f, 3, 1f, 30)]             // each 1 s frame counts as 0.2 s
    public void Fixed_steps_follow_the_accumulated_game_time(float step, float real, int frames, float scale, int expected)
    {
        using var scene = new Scene();
        scene.Clock.MaximumDeltaTime = 0.2f;
        scene.Clock.FixedDeltaTime = step;
        scene.Clock.TimeScale = scale;
        var counter = scene.CreateObject("c").AddComponent<FixedCounter>();
        scene.Run(frames, real);
        // Example: 600 frames of 1/60 s at scale 0.1 make 1 s of game time, which holds 50 steps
        // of 0.02 s.
        Assert.Equal(expected, counter.Steps);
        Assert.All(counter.Deltas, d => Assert.Equal(step, d));
    }

    [Fact]
    public void Fixed_steps_per_frame_track_the_frame_delta()
    {
        using var scene = new Scene();
        scene.Clock.FixedDeltaTime = 0.02f;
        var counter = scene.CreateObject("c").AddComponent<FixedCounter>();
        var perFrame = new List<int>();
        foreach (var dt in new[] { 0.01f, 0.01f, 0.05f, 0.0f, 0.03f })
        {
            var before = counter.Steps;
            scene.Tick(dt);
            perFrame.Add(counter.Steps - before);
        }
        // The remainder carries over: 0.01 gives no step, 0.02 gives one, 0.05 gives two and
        // leaves 0.01, a zero frame gives none, and 0.01 + 0.03 gives two.
        Assert.Equal(new[] { 0, 1, 2, 0, 2 }, perFrame);
    }
}
