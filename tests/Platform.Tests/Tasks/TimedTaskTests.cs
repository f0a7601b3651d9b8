/*
 * Checks the tasks a component runs from iterator methods: what each kind of yielded value waits
 * for, in which frame the task resumes, and what ends it. Most tests build a scene with NewScene,
 * which uses up frame 1, start a routine that records its steps with frame numbers, tick the scene
 * and compare the record. StartTask runs a routine up to its first yield before it returns; the
 * rest runs inside later ticks. The last tests cover failures, inactive or destroyed objects, and
 * stopping tasks by hand.
 */
using System.Collections;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;
using RuvevEzarKicking.Platform.Tests.Scenes;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Platform.Tests.Tasks;

public class TimedTaskTests
{
    /// <summary>Runs whatever routine a test hands it, recording the frame of each step.</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();
        public int Frame => Clock.FrameCount;
        /// <summary>
        /// Gives entries such as b@2, so one comparison checks both the order of the steps and
        /// their frames.
        /// </summary>
        public void Mark(string what) => Steps.Add($"{what}@{Frame}");
    }

    private static (Scene Scene, Runner Runner) NewScene()
    {
        var scene = new Scene();
        var runner = scene.CreateObject("runner").AddComponent<Runner>();
        scene.Tick(SceneDriving.Dt); // frame 1: loaded and started
        return (scene, runner);
    }

    /// <summary>
    /// Returns the number of frames run until the condition holds. The limit is given in frames but
    /// the driver takes seconds, so it is multiplied by dt: 100,000 frames of 0.1 s make 10,000 s.
    /// </summary>
    private static int FramesUntil(Scene scene, Func<bool> done, float dt, int limit = 100_000) =>
        new SceneDriver(scene, dt).RunUntil(done, "the tasks to finish", limit * dt);

    [Fact]
    public void A_task_runs_to_its_first_wait_at_once_and_null_resumes_next_frame()
    {
        var (scene, r) = NewScene();
        using var _ = scene;
        IEnumerator Routine()
        {
            r.Mark("a");
            yield return null;
            r.Mark("b");
            yield return null;
            r.Mark("c");
        }
        var task = r.StartTask(Routine());
        // Checked before another tick, so the first step must have run inside StartTask, still in
        // frame 1.
        Assert.Equal(new[] { "a@1" }, r.Steps);
        scene.Run(3);
        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, r.Steps);
        Assert.False(task.IsRunning);
    }

    [Theory]
    // wait, time scale, real frame delta, expected frames after the yield
    [InlineData(1f, 1f, 0.1f, 10)]
    [InlineData(1f, 0.1f, 0.1f, 100)]    // game time runs ten times slower
    [InlineData(1f, 1f, 0.5f, 5)]        // each 0.5 s frame counts 0.2 s
    [InlineData(1f, 0.1f, 0.5f, 50)]
    [InlineData(0f, 1f, 0.1f, 1)]        // even a zero wait resumes on a later frame
    public void WaitSeconds_counts_game_time(float seconds, float scale, float dt, int expectedFrames)
    {
        var (scene, r) = NewScene();
        using var _ = scene;
        // The cap applies before the time scale: a 0.5 s frame counts as 0.2 s, and at scale 0.1
        // as 0.02 s, which gives 50 frames for one second. Scaling first would give 0.05 s, below
        // the cap, and only 20 frames.
        scene.Clock.MaximumDeltaTime = 0.2f;
        scene.Clock.TimeScale = scale;
        var done = false;
        IEnumerator Routine() { yield return new WaitSeconds(seconds); done = true; }
        r.StartTask(Routine());
        Assert.Equal(expectedFrames, FramesUntil(scene, () => done, dt));
    }

    [Fact]
    public void WaitSecondsRealtime_ignores_the_time_scale()
    {
        var (scene, r) = NewScene();
        using var _ = scene;
        scene.Clock.TimeScale = 0.1f;
        var done = false;
        IEnumerator Routine() { yield return new WaitSecondsRealtime(1f); done = true; }
        r.StartTask(Routine());
        // Ten frames of 0.1 s make the full second; in game time it would take 100.
        Assert.Equal(10, FramesUntil(scene, () => done, 0.1f));
    }

    private sealed class LateStarter : Component
    {
        public readonly List<string> Steps = new();
        protected internal override void LateUpdate()
        {
            // Starts the routine from inside frame 2, after the updates but before the frame ends.
            // Started from the test body it would begin between two frames, and the wait could not
            // end in the same frame.
            if (Clock.FrameCount == 2) StartTask(Routine());
        }
        private IEnumerator Routine()
        {
            Steps.Add($"start@{Clock.FrameCount}");
            yield return WaitEndOfFrame.Instance;
            Steps.Add($"end of frame@{Clock.FrameCount}");
            yield return WaitEndOfFrame.Instance;
            Steps.Add($"end of frame@{Clock.FrameCount}");
        }
    }

    [Fact]
    public void WaitEndOfFrame_resumes_in_the_same_frame_then_once_per_frame()
    {
        using var scene = new Scene();
        var c = scene.CreateObject("c").AddComponent<LateStarter>();
        scene.Run(4);
        // The second wait begins at the end of frame 2 and must last until the end of frame 3, or
        // a loop over this wait would never let the frame finish.
        Assert.Equal(new[] { "start@2", "end of frame@2", "end of frame@3" }, c.Steps);
    }

    [Fact]
    public void WaitUntil_is_checked_from_the_next_frame_and_resumes_when_true()
    {
        var (scene, r) = NewScene();
        using var _ = scene;
        var checks = 0;
        var flag = true; // already true at the yield: still waits one frame
        IEnumerator Routine()
        {
            yield return new WaitUntil(() => { checks++; return flag; });
            r.Mark("first");
            flag = false;
            yield return new WaitUntil(() => { checks++; return flag; });
            r.Mark("second");
        }
        r.StartTask(Routine());
        // Yielding the wait does not evaluate its condition, even though it would already be true.
        Assert.Equal(0, checks);
        scene.Run(3);
        Assert.Equal(new[] { "first@2" }, r.Steps);
        flag = true;
        scene.Tick(SceneDriving.Dt);
        Assert.Equal(new[] { "first@2", "second@5" }, r.Steps);
        // Frame 2 checks once and passes, frames 3 and 4 find the second condition false, and
        // frame 5 finds it true, which makes four checks.
        Assert.Equal(4, checks);
    }

    /// <summary>
    /// Reading KeepWaiting has a side effect: it records the frame and uses up one count, so a
    /// second read in the same frame would show in CheckedAt. With a count of 2 the first read
    /// returns true and the second false. Scene must be set before the first read.
    /// </summary>
    private sealed class Countdown(int frames) : IYieldInstruction
    {
        public readonly List<int> CheckedAt = new();
        public Scene? Scene;
        private int _left = frames;
        public bool KeepWaiting { get { CheckedAt.Add(Scene!.Clock.FrameCount); return --_left > 0; } }
    }

    [Fact]
    public void A_yield_instruction_is_first_checked_on_the_frame_after_the_yield()
    {
        var (scene, r) = NewScene();
        using var _ = scene;
        var wait = new Countdown(2) { Scene = scene };
        IEnumerator Routine() { yield return wait; r.Mark("done"); }
        r.StartTask(Routine());
        scene.Run(4);
        Assert.Equal(new[] { 2, 3 }, wait.CheckedAt);
        Assert.Equal(new[] { "done@3" }, r.Steps);
    }

    [Fact]
    public void Nested_iterators_run_inline_and_the_outer_one_continues_after_them()
    {
        var (scene, r) = NewScene();
        using var _ = scene;
        IEnumerator Inner(string name)
        {
            r.Mark(name + " in");
            yield return null;
            r.Mark(name + " out");
        }
        IEnumerator Outer()
        {
            yield return Inner("one");
            yield return Inner("two");
            r.Mark("outer end");
        }
        // Entering an inner iterator and returning from it cost no frame. Only the two null yields
        // do, so work that starts in frame 1 ends in frame 3.
        r.StartTask(Outer());
        scene.Run(3);
        // a finished inner iterator hands control straight back to the outer one
        Assert.Equal(new[] { "one in@1", "one out@2", "two in@2", "two out@3", "outer end@3" }, r.Steps);
    }

    [Fact]
    public void Yielding_a_task_waits_for_it_to_finish()
    {
        var (scene, r) = NewScene();
        using var _ = scene;
        IEnumerator Child() { yield return new WaitSeconds(0.5f); r.Mark("child done"); }
        IEnumerator Parent()
        {
            var child = r.StartTask(Child());
            yield return child;
            r.Mark("parent resumed");
            yield return child; // already finished: no wait
            r.Mark("parent end");
        }
        r.StartTask(Parent());
        scene.Run(8, 0.1f);
        // Starting in frame 1, the child's 0.5 s ends in frame 6, and the parent resumes one frame
        // later. Yielding the finished child adds no frame, so both parent steps fall in frame 7.
        Assert.Equal(new[] { "child done@6", "parent resumed@7", "parent end@7" }, r.Steps);
    }

    [Fact]
    public void An_exception_in_a_task_is_logged_ends_that_task_and_the_frame_goes_on()
    {
        var sink = new CapturingLogSink();
        var (scene, r) = NewScene();
        using var _ = scene;
        scene.Context.Log.AddSink(sink);
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("task broke"); }
        IEnumerator Good() { while (true) { yield return null; r.Mark("good"); } }
        // Started before Good, and the late object is created after both, so the failure in frame
        // 2 must stop neither the other task nor the component updates.
        var bad = r.StartTask(Bad());
        r.StartTask(Good());
        var late = scene.CreateObject("late").AddComponent(new Probe { Id = "late" });
        scene.Run(2);
        Assert.False(bad.IsRunning);
        Assert.Equal(new[] { "good@2", "good@3" }, r.Steps);
        Assert.Contains("late.Update", late.Journal.Lines);
        // The failure is logged once, although the scene runs another frame after it.
        Assert.Single(sink.Lines, l => l.StartsWith("InvalidOperationException in a task of Runner on runner: task broke"));
    }

    /// <summary>
    /// Adds an entry only after each resume, so starting it records nothing and the number of
    /// entries equals the number of frames the task was resumed in.
    /// </summary>
    private static IEnumerator Forever(List<string> ticks, string name)
    {
        while (true) { yield return null; ticks.Add(name); }
    }

    /// <summary>
    /// With the parent deactivated, obj keeps its own active setting and is inactive only through
    /// its parent, which must end the task just the same.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    public void Tasks_end_when_their_object_is_deactivated_or_destroyed(string how)
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var obj = scene.CreateObject("obj", parent.Transform);
        var c = obj.AddComponent<Runner>();
        scene.Tick(SceneDriving.Dt);
        var ticks = new List<string>();
        var task = c.StartTask(Forever(ticks, "t"));
        scene.Tick(SceneDriving.Dt);
        Assert.Single(ticks);

        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": scene.Destroy(obj); break;
        }
        scene.Run(3);
        // a destroyed object lives to the end of its frame, so its task still runs once more
        Assert.Equal(how == "destroy" ? 2 : 1, ticks.Count);
        Assert.False(task.IsRunning);

        if (how != "destroy")
        {
            // Only one of the two was switched off, depending on the case; activating both covers
            // either one.
            obj.SetActive(true);
            parent.SetActive(true);
            scene.Run(2);
            Assert.Single(ticks); // an ended task stays ended
        }
    }

    [Fact]
    public void A_task_cannot_start_on_an_inactive_object()
    {
        using var scene = new Scene();
        var obj = scene.CreateObject("obj");
        var c = obj.AddComponent<Runner>();
        scene.Tick(SceneDriving.Dt);
        obj.SetActive(false);
        var ticks = new List<string>();
        // Starting on an inactive object does not throw. It returns a task that is not running,
        // and activating the object later does not start it.
        var task = c.StartTask(Forever(ticks, "t"));
        obj.SetActive(true);
        scene.Run(2);
        Assert.False(task.IsRunning);
        Assert.Empty(ticks);
    }

    [Fact]
    public void StopAllTasks_ends_only_that_components_tasks()
    {
        using var scene = new Scene();
        var obj = scene.CreateObject("obj");
        // Two components of the same type on one object, so the tasks must be told apart by
        // component, not by object or type.
        var a = obj.AddComponent<Runner>();
        var b = obj.AddComponent<Runner>();
        scene.Tick(SceneDriving.Dt);
        var ticks = new List<string>();
        a.StartTask(Forever(ticks, "a1"));
        a.StartTask(Forever(ticks, "a2"));
        b.StartTask(Forever(ticks, "b"));
        scene.Tick(SceneDriving.Dt);
        // Drops the entries from the frame in which all three tasks ran, so that only what runs
        // after the stop is counted.
        ticks.Clear();

        a.StopAllTasks();
        scene.Run(2);
        Assert.Equal(new[] { "b", "b" }, ticks);
    }

    [Fact]
    public void StopTask_ends_one_task_even_from_inside_another()
    {
        var (scene, r) = NewScene();
        using var _ = scene;
        var ticks = new List<string>();
        var victim = r.StartTask(Forever(ticks, "victim"));
        // Stops another task while the frame's tasks are being run, so ending one must not disturb
        // the running of the rest.
        IEnumerator Killer() { yield return null; r.StopTask(victim); }
        r.StartTask(Killer());
        scene.Run(3);
        Assert.Equal(new[] { "victim" }, ticks); // ran once in frame 2 before the killer stopped it
    }
}
