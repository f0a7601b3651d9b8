/*
 * Covers when and how objects and components are destroyed. Destroy only marks its target; the
 * hooks run and the lookups change at the end of the tick, children before parents. Probe
 * components write their hooks to the journal, which is how the order is checked. Shared stands
 * for a component reached through scene slots, to show that its instance and event handlers go
 * away with it.
 */
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Scenes;

public class DestroyTests
{
    private readonly Journal _journal = new();

    /// <summary>
    /// A component that publishes itself in Awake and subscribes in Start but has no clean-up code,
    /// so whatever disappears on destruction was removed by the scene.
    /// </summary>
    private sealed class Shared : Component
    {
        private static readonly SceneSlot<Shared> InstanceSlot = new("Shared.Instance");
        /// <summary>
        /// Static, yet the value belongs to a scene: disposing the scene empties it, as a test
        /// below asserts.
        /// </summary>
        private static readonly SceneSlot<GameEvent> PingSlot = new("Shared.Ping", static () => new GameEvent());
        public static Shared? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
        public static GameEvent Ping => PingSlot.Required;
        public int Pings;
        protected internal override void Awake() => Instance = this;
        protected internal override void Start() => Ping.Add(OnPing);
        private void OnPing() => Pings++;
    }

    /// <summary>
    /// Calls Destroy in the middle of a frame and notes what can still be seen, both right after
    /// the call and in LateUpdate.
    /// </summary>
    private sealed class Destroyer : Component
    {
        public SceneObject? Target;
        public readonly List<string> SeenDuringFrame = new();
        protected internal override void Update()
        {
            if (Target is null) return;
            Destroy(Target);
            SeenDuringFrame.Add(Scene.Find(Target.Name) is null ? "gone" : "found");
            SeenDuringFrame.Add(Target.IsDestroyed ? "destroyed" : "alive");
        }
        protected internal override void LateUpdate()
        {
            if (Target is not null) SeenDuringFrame.Add(Scene.Find(Target.Name) is null ? "late gone" : "late found");
            // Dropping the target keeps the next frame from destroying it again and adding more
            // entries.
            Target = null;
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_children_first()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.AddComponent(new Probe { Id = "p", Journal = _journal });
        scene.CreateObject("child", parent.Transform).AddComponent(new Probe { Id = "c", Journal = _journal });
        var destroyer = scene.CreateObject("destroyer").AddComponent<Destroyer>();
        scene.Tick(SceneDriving.Dt);
        // Discards the start-up hooks, so the journal holds only the frame of the destruction.
        _journal.Clear();

        destroyer.Target = parent;
        scene.Tick(SceneDriving.Dt);

        Assert.Equal(new[] { "found", "alive", "late found" }, destroyer.SeenDuringFrame);
        // The child is disabled and destroyed completely before its parent begins, so a parent's
        // OnDestroy runs after its children are gone.
        Assert.Equal(new[] { "p.Update", "c.Update", "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, _journal.Lines);
        Assert.True(parent.IsDestroyed);
        Assert.Null(scene.FindIncludingInactive("child"));
        Assert.DoesNotContain(parent, scene.Objects);

        _journal.Clear();
        scene.Run(2);
        // Two further frames without entries show that destroyed components no longer get updates.
        Assert.Empty(_journal.Lines);
    }

    [Fact]
    public void Destroying_a_component_clears_its_shared_instance_and_removes_its_event_handlers()
    {
        using var scene = new Scene();
        var obj = scene.CreateObject("shared");
        var shared = obj.AddComponent<Shared>();
        var keeper = new List<string>();
        Action outside = () => keeper.Add("outside");
        // This handler is added by the test and not by a component, so it must outlive the
        // destruction of Shared.
        Shared.Ping.Add(outside);
        try
        {
            // The tick runs Awake and Start, without which there is neither an instance nor a
            // subscription.
            scene.Tick(SceneDriving.Dt);
            Assert.Same(shared, Shared.Instance);
            Shared.Ping.Raise();
            Assert.Equal(1, shared.Pings);

            scene.Destroy(shared);
            Assert.Same(shared, Shared.Instance); // still there until the frame ends
            scene.Tick(SceneDriving.Dt);

            Assert.Null(Shared.Instance);
            Assert.True(shared.IsDestroyed);
            Assert.Null(obj.GetComponent<Shared>());
            Shared.Ping.Raise();
            Assert.Equal(1, shared.Pings);
            // Raised once before and once after the destruction, so the outside handler ran twice
            // while Pings stayed at 1.
            Assert.Equal(new[] { "outside", "outside" }, keeper);
        }
        finally { Shared.Ping.Remove(outside); }
    }

    [Fact]
    public void A_newer_shared_instance_survives_the_destruction_of_an_older_one()
    {
        using var scene = new Scene();
        var older = scene.CreateObject("a").AddComponent<Shared>();
        var newer = scene.CreateObject("b").AddComponent<Shared>();
        scene.Tick(SceneDriving.Dt);
        // Both components write the slot in Awake, and the one created later wins.
        Assert.Same(newer, Shared.Instance);
        scene.Destroy(older.SceneObject);
        scene.Tick(SceneDriving.Dt);
        // The slot is cleared only when it still holds the component being destroyed; otherwise
        // removing the older one would lose the newer.
        Assert.Same(newer, Shared.Instance);
        // The using declaration disposes the scene again at the end, so Dispose has to accept a
        // second call.
        scene.Dispose();
        Assert.Null(Shared.Instance);
    }

    [Fact]
    public void Destroying_twice_or_during_destruction_is_harmless()
    {
        using var scene = new Scene();
        var a = scene.CreateObject("a");
        a.AddComponent(new Probe { Id = "a", Journal = _journal });
        scene.Tick(SceneDriving.Dt);
        scene.Destroy(a);
        scene.Destroy(a);
        // The component's object is already marked, so this asks for the same destruction by
        // another route.
        scene.Destroy(a.Components[0]);
        scene.Tick(SceneDriving.Dt);
        // Passes only if exactly one line equals this text; other hooks in the journal do not
        // count.
        Assert.Single(_journal.Lines, "a.OnDestroy");
    }

    [Fact]
    public void An_object_never_activated_is_destroyed_without_creation_or_destruction_hooks()
    {
        using var scene = new Scene();
        var a = scene.CreateObject("a");
        a.AddComponent(new Probe { Id = "a", Journal = _journal });
        // Switched off before the first tick, so the component never gets as far as its creation
        // hooks, and the destruction hooks are then left out too.
        a.SetActive(false);
        scene.Tick(SceneDriving.Dt);
        scene.Destroy(a);
        scene.Tick(SceneDriving.Dt);
        Assert.Empty(_journal.Lines);
        Assert.True(a.IsDestroyed);
    }
}
