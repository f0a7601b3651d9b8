/*
 * Checks the main camera's framing by projecting world points to screen pixels after the ball has
 * been placed. AssertInView does the projection for the ball and the posts, and the tests around
 * it vary the window size, the spot and a resize while running. Other tests pin the field of view
 * from both sides: it stays fixed in narrow windows and widens only as far as needed in wide ones.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Kick;

/// <summary>From behind a placed ball the main camera shows the ball and both posts, in any window.</summary>
public class FramingTests
{
    /// <summary>
    /// Runs from tall phone shapes through nearly square windows to a 3:1 landscape, so both the
    /// fixed and the widened view are covered.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 360, 640 }, { 540, 960 }, { 1080, 1920 }, { 1080, 2400 }, { 800, 900 },
        { 800, 700 }, { 1000, 1000 }, { 1280, 720 }, { 1920, 1080 }, { 2400, 800 },
    };

    // the ladder's extremes: nearest and farthest rows, widest to either side
    private static readonly (float X, float Z)[] Spots =
        [(0f, -20f), (0f, -50f), (30f, -20f), (30f, -50f), (-25f, -20f), (-25f, -50f), (10f, -30f)];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_ball_on_its_spot_and_both_posts_lie_in_the_picture(int width, int height)
    {
        using var k = new KickScene(width, height);
        foreach (var (x, z) in Spots)
        {
            k.Place(x, z);
            AssertInView(k, $"{width}x{height}, spot ({x}, {z})");
        }
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    public void No_wider_than_the_phone_the_portrait_field_of_view_stands(int width, int height)
    {
        using var k = new KickScene(width, height);
        foreach (var (x, z) in Spots)
        {
            k.Place(x, z);
            // Compared exactly, without tolerance: in these windows the spot must not influence
            // the field of view at all.
            Assert.Equal(40f, k.Rig.MainCamera.FieldOfView);
        }
    }

    [Theory]
    [InlineData(800, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_landscape_window_widens_the_view_no_further_than_the_ball_needs(int width, int height)
    {
        using var k = new KickScene(width, height);
        k.Place(0f, -25f);
        var cam = k.Rig.MainCamera;
        Assert.True(cam.FieldOfView > 30f, $"field of view {cam.FieldOfView}");
        // The manager's stored value has to agree with what the camera really uses.
        Assert.Equal(cam.FieldOfView, k.Rig.CameraManager._currentFOV);
        // the lowest corner of the ball's box sits on the bottom edge (the ball settles a little after placement)
        var lowest = Corners(k.Rig.Ball.GetComponent<MeshRenderer>()!.Bounds).Min(c => cam.WorldToScreenPoint(c).y);
        // Screen y is 0 at the bottom edge. A value above 1 would mean the view is wider than the
        // ball needs, and one below -1 that the ball is cut off.
        Assert.InRange(lowest, -1f, 1f);
    }

    [Fact]
    public void A_resize_that_keeps_the_view_wide_enough_changes_nothing_but_the_aspect()
    {
        // a wider landscape window sees more at the sides at the same height
        using var k = new KickScene(1280, 720);
        k.Place(0f, -25f);
        var fov = k.Rig.MainCamera.FieldOfView;
        k.Scene.Input.FeedScreenSize(1920, 720);
        // The new size is only fed to the input; the tick gives the camera a frame in which to
        // respond.
        k.Tick();
        Assert.Equal(fov, k.Rig.MainCamera.FieldOfView, 0.05f);
        AssertInView(k, "1920x720");
    }

    internal static void AssertInView(KickScene k, string where) => AssertInView(k.Rig, k.Scene, where);

    /// <summary>The ball's centre, top and bottom and both posts' tops and feet project into the main camera's picture.</summary>
    internal static void AssertInView(KickRigParts rig, Scene scene, string where)
    {
        var cam = rig.MainCamera;
        var (w, h) = (scene.Input.ScreenWidth, scene.Input.ScreenHeight);
        var ball = rig.Ball.Transform.Position;
        var points = new List<(string, Vector3)>
        {
            ("ball", ball),
            ("ball's top", ball + new Vector3(0f, KickRig.BallRadius, 0f)),
            ("ball's bottom", ball - new Vector3(0f, KickRig.BallRadius, 0f)),
        };
        foreach (var post in new[] { rig.LeftPost, rig.RightPost })
        {
            // Only x and z come from the post's transform. The heights are 0 and PostHeight, so it
            // does not matter where along the post its origin lies.
            var p = post.Transform.Position;
            points.Add((post.Name + "'s top", new Vector3(p.x, KickRig.PostHeight, p.z)));
            points.Add((post.Name + "'s foot", new Vector3(p.x, 0f, p.z)));
        }
        foreach (var (name, world) in points)
        {
            var s = cam.WorldToScreenPoint(world);
            // A point behind the camera can still project to coordinates inside the picture, hence
            // the test on s.z. The bottom edge gets half a pixel of slack because a widened view
            // is fitted until the ball touches it.
            Assert.True(s.z > 0f && s.x >= 0f && s.x <= w && s.y >= -0.5f && s.y <= h,
                $"{where}: the {name} projects to ({s.x:0.#}, {s.y:0.#}) in a {w}x{h} picture at a field of view of {cam.FieldOfView:0.##}");
        }
    }

    /// <summary>
    /// Each bit of i picks the minimum or maximum on one axis: 5 is binary 101 and gives Max.x,
    /// Min.y, Max.z. All eight are needed because perspective decides which corner ends up lowest
    /// on screen.
    /// </summary>
    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (var i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.x : b.Max.x, (i & 2) == 0 ? b.Min.y : b.Max.y, (i & 4) == 0 ? b.Min.z : b.Max.z);
    }
}
