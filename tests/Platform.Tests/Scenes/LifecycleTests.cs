/*
 * Checks when the scene calls a component's hooks, from creation and activation to disabling and
 * failure. Probes write their calls into one journal, whose lines are compared with the exact
 * expected sequence. Before the first tick nothing wakes; that tick wakes the whole scene, then
 * starts it, then updates it. After the load, waking happens at once, while Start waits for the
 * next tick.
 */
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test starts with an empty
    /// journal.
    /// </summary>
    private readonly Journal _journal = new();

    /// <summary>
    /// Sets the id and journal before the component is attached, because attaching may call Awake
    /// and OnEnable at once and those already write to the journal.
    /// </summary>
    private Probe Add(SceneObject obj, string id) => obj.AddComponent(new Probe { Id = id, Journal = _journal });

    [Fact]
    public void Everything_present_at_load_is_created_and_enabled_before_any_first_run()
    {
        using var scene = new Scene();
        var a = scene.CreateObject("a");
        Add(a, "a1");
        Add(a, "a2");
        Add(scene.CreateObject("b", a.Transform), "b");
        Assert.Empty(_journal.Lines); // nothing wakes before the scene loads

        scene.Tick(SceneDriving.Dt);

        // Awake and OnEnable come as a pair per component, but all pairs finish before the first
        // Start, and all Starts before the first Update. A Start can therefore rely on the others
        // being awake.
        Assert.Equal(new[]
        {
            "a1.Awake", "a1.OnEnable", "a2.Awake", "a2.OnEnable", "b.Awake", "b.OnEnable",
            "a1.Start", "a2.Start", "b.Start",
            "a1.Update", "a2.Update", "b.Update",
        }, _journal.Lines);
    }

    [Fact]
    public void A_component_added_later_is_created_at_once_and_first_runs_before_its_first_frame()
    {
        using var scene = new Scene();
        var host = Add(scene.CreateObject("host"), "host");
        var late = scene.CreateObject("late");
        var added = false;
        host.OnUpdate = _ =>
        {
            // The hook runs again in the second tick; the flag keeps it from adding a second
            // component.
            if (added) return;
            added = true;
            Add(late, "new");
            _journal.Add("added");
        };
        scene.Tick(SceneDriving.Dt);
        // "added" comes after the new component's Awake and OnEnable, so both ran inside
        // AddComponent. It gets no Start or Update in this frame.
        Assert.Equal(new[] { "host.Awake", "host.OnEnable", "host.Start", "host.Update", "new.Awake", "new.OnEnable", "added" }, _journal.Lines);

        _journal.Clear();
        scene.Tick(SceneDriving.Dt);
        // The pending Start runs ahead of the whole update pass, even before the older host's
        // Update.
        Assert.Equal(new[] { "new.Start", "host.Update", "new.Update" }, _journal.Lines);
    }

    [Fact]
    public void Inactive_objects_wake_on_activation_and_their_children_with_them()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("parent");
        Add(parent, "p");
        Add(scene.CreateObject("child", parent.Transform), "c");
        // Done before the first tick, so the load passes over both objects and not even Awake is
        // called.
        parent.SetActive(false);
        scene.Run(3);
        Assert.Empty(_journal.Lines);

        parent.SetActive(true);
        // No tick lies between activation and this check: waking is part of SetActive, parent
        // first and then child.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, _journal.Lines);
        _journal.Clear();
        scene.Tick(SceneDriving.Dt);
        Assert.Equal(new[] { "p.Start", "c.Start", "p.Update", "c.Update" }, _journal.Lines);
    }

    [Fact]
    public void Deactivation_disables_without_destroying_and_reactivation_does_not_start_again()
    {
        using var scene = new Scene();
        var obj = scene.CreateObject("o");
        Add(obj, "o");
        scene.Tick(SceneDriving.Dt);
        _journal.Clear();

        obj.SetActive(false);
        scene.Tick(SceneDriving.Dt);
        obj.SetActive(true);
        scene.Tick(SceneDriving.Dt);

        // The inactive tick adds no Update, and the tick after reactivation adds no second Start.
        Assert.Equal(new[] { "o.OnDisable", "o.OnEnable", "o.Update" }, _journal.Lines);
    }

    [Fact]
    public void Disabled_component_skips_per_frame_hooks_until_enabled()
    {
        using var scene = new Scene();
        var p = Add(scene.CreateObject("o"), "o");
        p.Enabled = false;
        scene.Run(2);
        // A disabled component on an active object still gets Awake; OnEnable and Start are held
        // back until it is enabled.
        Assert.Equal(new[] { "o.Awake" }, _journal.Lines);

        p.Enabled = true;
        scene.Tick(SceneDriving.Dt);
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.Start", "o.Update" }, _journal.Lines);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        var sink = new Diagnostics.CapturingLogSink();
        using var scene = new Scene(context: new GameContext(new Diagnostics.GameLog(sink)));
        // Created before the good object so that its exception comes first in the update pass; the
        // good one must still get its turn.
        scene.CreateObject("bad").AddComponent<Thrower>();
        Add(scene.CreateObject("good"), "good");
        scene.Tick(SceneDriving.Dt);
        Assert.Contains("good.Update", _journal.Lines);
        // Compares just the start of the line, which names the exception, component, object and
        // message.
        Assert.Contains(sink.Lines, l => l.StartsWith("InvalidOperationException in Thrower on bad: boom"));
    }
}
