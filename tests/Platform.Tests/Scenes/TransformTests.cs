/*
 * Checks the arithmetic between local and world space in a transform hierarchy. Most tests hang an
 * object under the moved, turned and doubled parent that Parent builds, then compare positions,
 * rotations and scales with values worked out by hand. Comparisons go mostly through Approx, since
 * rotations leave small rounding errors. Reparenting, angle ranges, LookAt and the conversions
 * between spaces are covered as well.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tests.Maths;

namespace RuvevEzarKicking.Platform.Tests.Scenes;

public class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test and disposes it afterwards, so tests do not see
    /// each other's objects.
    /// </summary>
    private readonly Scene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The quarter turn about y sends local +z to world +x and local +x to world -z. With the scale
    /// of 2, a local (0, 0, 1) lands 2 units along world x from (10, 0, 0). The expected numbers in
    /// the tests follow from this.
    /// </summary>
    private Transform Parent()
    {
        var p = _scene.CreateObject("parent").Transform;
        p.Position = new Vector3(10f, 0f, 0f);
        p.Rotation = Quaternion.Euler(0f, 90f, 0f);
        p.LocalScale = new Vector3(2f, 2f, 2f);
        return p;
    }

    [Fact]
    public void A_childs_world_pose_combines_the_parents_position_rotation_and_scale()
    {
        var parent = Parent();
        var child = _scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        child.LocalRotation = Quaternion.Euler(0f, 90f, 0f);

        Approx.Equal(new Vector3(12f, 0f, 0f), child.Position); // local +z of a parent facing +x, doubled
        Approx.Equal(new Vector3(0f, 180f, 0f), child.EulerAngles, 0.01f);
        // The parent's 90 degrees and the child's 90 add up to 180, so the child faces backwards.
        Approx.Equal(Vector3.Back, child.Forward);
        Approx.Equal(new Vector3(2f, 2f, 2f), child.LossyScale);

        child.Position = new Vector3(10f, 4f, 0f);
        // Setting a world position solves for the local one: 4 units up, divided by the parent's
        // scale of 2, gives 2.
        Approx.Equal(new Vector3(0f, 2f, 0f), child.LocalPosition);
        child.EulerAngles = new Vector3(0f, 90f, 0f);
        // The world angle equals the parent's, so nothing is left over for the local rotation.
        Approx.Equal(Vector3.Zero, child.LocalEulerAngles, 0.01f);
    }

    [Fact]
    public void Euler_angle_properties_are_in_degrees_and_reported_within_0_to_360()
    {
        var t = _scene.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(-1f, -90f, 0f);
        // Negative angles come back with a full turn added: -1 as 359 and -90 as 270.
        Approx.Equal(new Vector3(359f, 270f, 0f), t.EulerAngles, 0.01f);
        Assert.True(t.Forward.y > 0f); // looks up
        Assert.True(t.Forward.x < -0.99f); // and to the left
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_only_when_asked(bool keepWorld)
    {
        var parent = Parent();
        var t = _scene.CreateObject("t").Transform;
        t.Position = new Vector3(10f, 0f, 4f);
        t.Rotation = Quaternion.Euler(0f, 30f, 0f);
        t.LocalScale = new Vector3(4f, 4f, 4f);

        t.SetParent(parent, keepWorld);

        Assert.Same(parent, t.Parent);
        Assert.Contains(t, parent.Children);
        if (keepWorld)
        {
            Approx.Equal(new Vector3(10f, 0f, 4f), t.Position);
            Approx.SameRotation(Quaternion.Euler(0f, 30f, 0f), t.Rotation);
            Approx.Equal(new Vector3(4f, 4f, 4f), t.LossyScale);
            // The object is 4 units along world +z from the parent, which is the parent's local
            // -x; halved by the scale, that gives -2.
            Approx.Equal(new Vector3(-2f, 0f, 0f), t.LocalPosition);
        }
        else
        {
            Approx.Equal(new Vector3(10f, 0f, 4f), t.LocalPosition);
            // The old numbers are now read as local: (10, 0, 4) doubles to (20, 0, 8), turns to
            // (8, 0, -20), and adding the parent's (10, 0, 0) gives (18, 0, -20).
            Approx.Equal(new Vector3(18f, 0f, -20f), t.Position);
            // The kept local 30 degrees add to the parent's 90.
            Approx.SameRotation(Quaternion.Euler(0f, 120f, 0f), t.Rotation);
        }

        t.SetParent(null, true);
        Assert.Null(t.Parent);
        // Detaching must update both sides of the link, the child's Parent and the old parent's
        // Children.
        Assert.DoesNotContain(t, parent.Children);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var a = _scene.CreateObject("a").Transform;
        var b = _scene.CreateObject("b", a).Transform;
        // Accepting this would close a loop, with a and b each above the other, and a walk up the
        // parents would not end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Point_and_direction_conversions_round_trip()
    {
        var parent = Parent();
        var t = _scene.CreateObject("t", parent).Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.LocalRotation = Quaternion.Euler(20f, -35f, 10f);
        // Unequal scales together with a turn about three axes catch a conversion that undoes its
        // steps in the wrong order.
        t.LocalScale = new Vector3(0.5f, 1f, 3f);
        var p = new Vector3(0.7f, -1.2f, 4f);

        Approx.Equal(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Approx.Equal(p, t.TransformPoint(t.InverseTransformPoint(p)));
        Approx.Equal(p, t.InverseTransformDirection(t.TransformDirection(p)));
        Approx.Equal(t.Forward, t.TransformDirection(Vector3.Forward));
        Approx.Equal(t.Position, t.TransformPoint(Vector3.Zero));
        Assert.Equal(p.Magnitude, t.TransformDirection(p).Magnitude, 4); // directions ignore scale
        Approx.Equal(p, t.InverseTransformVector(t.TransformVector(p)));
    }

    [Fact]
    public void TransformPoint_applies_scale_then_rotation_then_position()
    {
        var parent = Parent();
        // Right doubles to (2, 0, 0), turns to (0, 0, -2), and is then moved by (10, 0, 0). Adding
        // the position before the turn would give a different point.
        Approx.Equal(new Vector3(10f, 0f, -2f), parent.TransformPoint(Vector3.Right));
        Approx.Equal(new Vector3(12f, 0f, 0f), parent.TransformPoint(Vector3.Forward));
        Approx.Equal(Vector3.Forward, parent.InverseTransformPoint(new Vector3(12f, 0f, 0f)));
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(-3f, 4f, -2f)]
    public void LookAt_turns_forward_towards_the_target(float x, float y, float z)
    {
        var parent = Parent();
        var t = _scene.CreateObject("t", parent).Transform;
        t.Position = new Vector3(1f, 1f, 1f);
        // The row's numbers are an offset from the object at (1, 1, 1), so they give the direction
        // it should face. None points straight up or down, where the up check below could not
        // hold.
        var target = new Vector3(1f + x, 1f + y, 1f + z);
        t.LookAt(target);
        Approx.Equal((target - t.Position).Normalized, t.Forward);
        // Forward alone leaves the roll open; this makes sure that the object is not upside down.
        Assert.True(t.Up.y > 0f);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children()
    {
        var parent = Parent();
        var child = _scene.CreateObject("child", parent).Transform;
        child.LocalPosition = Vector3.Forward;
        parent.Position = new Vector3(0f, 5f, 0f);
        // The child's local forward still means 2 units along world x, now counted from (0, 5, 0),
        // although the child itself was not touched.
        Approx.Equal(new Vector3(2f, 5f, 0f), child.Position);
    }
}
