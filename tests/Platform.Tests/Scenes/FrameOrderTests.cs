/*
 * Pins the order of work inside one Scene.Tick. PhaseRecorder, DestroyNote and StepRecorder append
 * a word to one shared list when their phase runs, so the list's order is the frame's order. The
 * first test compares a settled frame that also has pointer input and a pending destruction; the
 * second compares a component's very first frame.
 */
using System.Collections;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking.Platform.Tests.Scenes;

public class FrameOrderTests
{
    private sealed class PhaseRecorder : Component
    {
        public readonly List<string> Phases = new();
        public SceneObject? Doomed;

        protected internal override void Start()
        {
            StartTask(EveryFrame());
            StartTask(EveryEndOfFrame());
            // A duration of 100 seconds keeps the tween alive through the few short ticks of a
            // test, so it reports on each of them.
            Scene.Tweens.Value(0f, 1f, 100f, _ => Phases.Add("tween"));
        }

        protected internal override void FixedUpdate() => Phases.Add(Scene.Input.PointerDown ? "fixed(input seen)" : "fixed");

        protected internal override void Update()
        {
            Phases.Add(Scene.Input.PointerDown ? "update(input seen)" : "update");
            // Runs in the middle of the frame, yet "destroy" is expected last: destruction waits
            // until the end-of-frame tasks have run.
            if (Doomed is not null) Destroy(Doomed);
        }

        protected internal override void LateUpdate() => Phases.Add("late");

        private IEnumerator EveryFrame()
        {
            // Yielding before recording means a newly started task adds nothing in its first
            // frame.
            while (true) { yield return null; Phases.Add("task"); }
        }

        private IEnumerator EveryEndOfFrame()
        {
            while (true) { yield return WaitEndOfFrame.Instance; Phases.Add("end of frame"); }
        }
    }

    private sealed class DestroyNote : Component
    {
        public List<string> Phases = null!;
        protected internal override void OnDestroy() => Phases.Add("destroy");
    }

    private sealed class StepRecorder(List<string> phases) : IPhysicsWorld
    {
        public void Step(float dt) => phases.Add("physics");
    }

    [Fact]
    public void One_tick_runs_its_phases_in_the_documented_order()
    {
        using var scene = new Scene();
        scene.Clock.FixedDeltaTime = 0.02f;
        var rec = scene.CreateObject("rec").AddComponent<PhaseRecorder>();
        scene.Physics = new StepRecorder(rec.Phases);
        scene.Tick(0.02f);
        // The first tick served to run Start; clearing leaves just the second frame to compare.
        rec.Phases.Clear();

        var doomed = scene.CreateObject("doomed");
        doomed.AddComponent(new DestroyNote { Phases = rec.Phases });
        rec.Doomed = doomed;
        // Fed before the tick, yet the fixed step is expected not to see it; the pointer state
        // shows from Update on.
        scene.Input.FeedPointer(true, new Vector2(10f, 10f));
        scene.Tick(0.02f);

        Assert.Equal(new[]
        {
            "fixed", "physics", "update(input seen)", "task", "tween", "late", "end of frame", "destroy",
        }, rec.Phases);
    }

    [Fact]
    public void Fixed_steps_run_before_a_new_components_first_frame_only_after_its_first_run()
    {
        using var scene = new Scene();
        scene.Clock.FixedDeltaTime = 0.01f;
        var rec = scene.CreateObject("rec").AddComponent<PhaseRecorder>();
        scene.Tick(0.02f);
        // 0.02 s holds two 0.01 s steps, both before the first update. "task" is absent because
        // EveryFrame is still at its first yield.
        Assert.Equal(new[] { "fixed", "fixed", "update", "tween", "late", "end of frame" }, rec.Phases);
    }
}
