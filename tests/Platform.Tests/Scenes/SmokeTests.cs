/*
 * Gives a quick check of two basics: the order in which a loaded scene wakes, starts and updates,
 * and timed waits that follow game time. Recorder logs its hooks to a static list, and Waiter
 * starts a task that notes when its wait ends.
 */
using System.Collections;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking.Platform.Tests.Scenes;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection("Scene")]
public class SmokeTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so lines outlive a test; a test that reads the list must clear it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
        protected internal override void Update() => Calls.Add($"{Id}.Update");
    }

    private sealed class Waiter : Component
    {
        public readonly List<float> Resumed = new();
        protected internal override void Start() => StartTask(Run());
        private IEnumerator Run()
        {
            yield return new WaitSeconds(1f);
            Resumed.Add(Clock.Time);
        }
    }

    [Fact]
    public void Everything_present_at_load_wakes_before_any_first_run()
    {
        Recorder.Calls.Clear();
        using var scene = new Scene();
        scene.CreateObject("a").AddComponent(new Recorder { Id = "a" });
        scene.CreateObject("b").AddComponent(new Recorder { Id = "b" });
        scene.Tick(1 / 60f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, Recorder.Calls);
    }

    [Fact]
    public void Wait_runs_on_game_time_under_a_slow_time_scale()
    {
        using var scene = new Scene();
        var w = scene.CreateObject("w").AddComponent(new Waiter());
        scene.Clock.TimeScale = 0.1f;
        var frames = 0;
        // The frame limit ends the loop if the wait never completes, so the range check fails
        // instead of the test hanging.
        while (w.Resumed.Count == 0 && frames < 10000) { scene.Tick(1 / 60f); frames++; }
        // One game second at scale 0.1 takes ten real seconds, or 600 frames of 1/60 s; the two
        // spare frames allow for rounding and the frame in which the task resumes.
        Assert.InRange(frames, 600, 602);
    }
}
