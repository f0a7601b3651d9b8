/*
 * Checks what Scene.Instantiate copies, what it makes afresh and what it keeps pointing at. Build
 * prepares a template whose Row component holds plain values, collections, an event, and
 * references both into and out of its own hierarchy. The tests clone it and compare the copy's Row
 * with the template's. References inside the cloned hierarchy must lead to the clone's own parts,
 * while outside references stay as they are.
 */
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Scenes;

public class InstantiateTests
{
    private sealed class Row : Component
    {
        public string Label = "";
        public int Score;
        /// <summary>
        /// Set to a child of the template, so a clone must end up with its own child here.
        /// </summary>
        public Transform? Badge;
        /// <summary>
        /// Set to an object beyond the template's hierarchy, so a clone must share it.
        /// </summary>
        public SceneObject? Outside;
        public Row? Self;
        public List<Transform> Parts = new();
        public List<string> Names = new();
        public int[] Weights = [];
        /// <summary>
        /// Counts survive cloning like any other field, so tests that start from a woken template
        /// must compare with its count and not with zero.
        /// </summary>
        public int Awakes;
        public int Starts;
        public GameEvent Clicked = new();
        protected internal override void Awake() => Awakes++;
        protected internal override void Start() => Starts++;
    }

    /// <summary>
    /// Returns a template that has never woken: it is deactivated before the first tick, so Awakes
    /// and Starts are still 0. The tick also gets the scene past its load, after which activating
    /// an object wakes it at once.
    /// </summary>
    private static (Scene, SceneObject Template, Row Row, SceneObject Outside) Build()
    {
        var scene = new Scene();
        var outside = scene.CreateObject("outside");
        var template = scene.CreateObject("row");
        template.Tag = "Row";
        template.Transform.Position = new Vector3(1f, 2f, 3f);
        var badge = scene.CreateObject("badge", template.Transform);
        badge.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var row = template.AddComponent(new Row { Label = "template", Score = 7 });
        row.Badge = badge.Transform;
        row.Outside = outside;
        row.Self = row;
        // Mixes one inner and one outer reference, so a clone must decide element by element which
        // to redirect.
        row.Parts = new List<Transform> { badge.Transform, outside.Transform };
        template.SetActive(false);
        scene.Tick(SceneDriving.Dt);
        return (scene, template, row, outside);
    }

    [Fact]
    public void A_clone_gets_its_own_events_with_no_handlers()
    {
        var (scene, template, row, _) = Build();
        using var __ = scene;
        var templateClicks = 0;
        row.Clicked.Add(() => templateClicks++);
        var copy = scene.Instantiate(template).GetComponent<Row>()!;
        copy.Clicked.Raise();
        // Raising the clone's event must not reach the handler added to the template's, which a
        // shared event or copied handlers would do.
        Assert.Equal(0, templateClicks);
        Assert.NotSame(row.Clicked, copy.Clicked);
    }

    [Fact]
    public void A_clone_gets_its_own_lists_and_arrays()
    {
        var (scene, template, row, _) = Build();
        using var __ = scene;
        row.Names.Add("a");
        row.Weights = [1, 2];
        var copy = scene.Instantiate(template).GetComponent<Row>()!;
        // Changing the copy and then reading the original exposes a shared list or array. The copy
        // still starts with the template's contents, hence "a" before "b".
        copy.Names.Add("b");
        copy.Weights[0] = 9;
        Assert.Equal(new[] { "a" }, row.Names);
        Assert.Equal(new[] { 1, 2 }, row.Weights);
        Assert.Equal(new[] { "a", "b" }, copy.Names);
    }

    [Fact]
    public void A_clone_copies_settings_and_children_and_points_its_internal_references_at_itself()
    {
        var (scene, template, row, outside) = Build();
        using var _ = scene;
        var list = scene.CreateObject("list");

        var clone = scene.Instantiate(template, list.Transform);
        clone.SetActive(true);
        var copy = clone.GetComponent<Row>()!;

        Assert.NotSame(row, copy);
        Assert.Equal("Row", clone.Tag);
        Assert.Equal(("template", 7), (copy.Label, copy.Score));
        var cloneBadge = clone.Transform.Find("badge");
        Assert.NotNull(cloneBadge);
        Assert.Same(cloneBadge, copy.Badge);
        Assert.Same(copy, copy.Self);
        Assert.Same(outside, copy.Outside);
        // The first entry now leads to the clone's badge and the second still to the shared
        // outside object, in the same order.
        Assert.Equal(new[] { cloneBadge, outside.Transform }, copy.Parts);
        Assert.Equal(new[] { row.Badge, outside.Transform }, row.Parts); // the template is untouched
        Assert.Same(list.Transform, clone.Transform.Parent);
        // The child keeps its local offset, so it sits relative to the clone as it did to the
        // template.
        Assert.Equal(new Vector3(0f, 1f, 0f), cloneBadge!.LocalPosition);

        copy.Label = "changed";
        Assert.Equal("template", row.Label);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_clone_that_wakes_when_activated()
    {
        var (scene, template, row, _) = Build();
        using var __ = scene;
        var clone = scene.Instantiate(template);
        var copy = clone.GetComponent<Row>()!;
        Assert.False(clone.ActiveSelf);
        scene.Tick(SceneDriving.Dt);
        // The clone took over the template's inactive state, so a tick neither wakes nor starts
        // it.
        Assert.Equal((0, 0), (copy.Awakes, copy.Starts));
        Assert.Equal((0, 0), (row.Awakes, row.Starts));

        clone.SetActive(true);
        scene.Tick(SceneDriving.Dt);
        Assert.Equal((1, 1), (copy.Awakes, copy.Starts));
        // Activating the clone must not activate the template it came from.
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void An_active_clone_without_parent_keeps_the_world_pose_and_wakes_at_once()
    {
        var (scene, template, row, _) = Build();
        using var __ = scene;
        // Wakes and starts the template first, so its counters stand at 1 before they are copied.
        template.SetActive(true);
        scene.Tick(SceneDriving.Dt);

        var clone = scene.Instantiate(template);
        var copy = clone.GetComponent<Row>()!;
        // the counters are copied settings too: the clone starts from the template's values
        Assert.Equal(row.Awakes + 1, copy.Awakes);
        Assert.Equal(new Vector3(1f, 2f, 3f), clone.Transform.Position);
        // The badge's local offset of 1 up is added to the root's height of 2, giving 3.
        Assert.Equal(new Vector3(1f, 3f, 3f), clone.Transform.Find("badge")!.Position);
        Assert.Null(clone.Transform.Parent);
        Assert.Equal("row(Clone)", clone.Name);
        scene.Tick(SceneDriving.Dt);
        // Start, unlike Awake, waits for the next tick, which is why this check comes after one.
        Assert.Equal(row.Starts + 1, copy.Starts);
    }
}
