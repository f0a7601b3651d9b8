/*
 * Checks the parts of rendering that can be worked out without drawing: camera projection,
 * material sharing, renderer bounds and trail points. Each test builds its own scene and compares
 * the results with geometry that can be done by hand. The camera and trail tests tick the scene
 * first, whereas materials and bounds are read straight after setup.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Rendering;

public class RenderingModelTests
{
    private static Camera MakeCamera(Scene scene, float fov = 40f)
    {
        var o = scene.CreateObject("Cam");
        o.Transform.Position = new Vector3(0f, 1.7f, -30f);
        return o.AddComponent(new Camera { FieldOfView = fov });
    }

    [Theory]
    [InlineData(540f, 960f, 0f, 0f)]      // centre: straight ahead
    [InlineData(1080f, 960f, 1f, 0f)]     // right edge: towards +x
    [InlineData(0f, 960f, -1f, 0f)]
    [InlineData(540f, 1920f, 0f, 1f)]     // top edge: upwards
    public void A_screen_point_maps_to_a_ray_through_the_matching_side_of_the_view(float px, float py, float sx, float sy)
    {
        using var scene = new Scene();
        var cam = MakeCamera(scene);
        scene.Tick(0.016f);
        var ray = cam.ScreenPointToRay(new Vector3(px, py, 0f));
        var tan = MathF.Tan(20f * Mathf.Deg2Rad);
        // The field of view is vertical: half of 40 degrees gives a slope of 0.364 at the top
        // edge, and the 1080 by 1920 shape narrows that to about 0.205 at the sides.
        Assert.Equal(sx * tan * 1080f / 1920f, ray.Direction.x / ray.Direction.z, 4);
        Assert.Equal(sy * tan, ray.Direction.y / ray.Direction.z, 4);
        Assert.True(ray.Direction.z > 0f);
    }

    [Fact]
    public void WorldToScreenPoint_undoes_ScreenPointToRay_also_for_a_turned_camera()
    {
        using var scene = new Scene();
        scene.Input.FeedScreenSize(1920, 1080);
        var cam = MakeCamera(scene, 30f);
        cam.Transform.EulerAngles = new Vector3(-1f, 25f, 0f);
        scene.Tick(0.016f);
        var ray = cam.ScreenPointToRay(new Vector3(1500f, 200f, 0f));
        // Any point in front of the camera on the ray must project back to the same pixel; the
        // distance of 40 is arbitrary.
        var back = cam.WorldToScreenPoint(ray.GetPoint(40f));
        Assert.Equal(1500f, back.x, 1);
        Assert.Equal(200f, back.y, 1);
    }

    [Fact]
    public void Material_gives_the_renderer_its_own_copy_on_first_use()
    {
        using var scene = new Scene();
        var shared = new Material("Effect");
        shared.SetColor(Material.TintColorProperty, new Color(1f, 0f, 0f, 0.2f));
        var a = scene.CreateObject("a").AddComponent(new MeshRenderer { SharedMaterial = shared });
        var b = scene.CreateObject("b").AddComponent(new MeshRenderer { SharedMaterial = shared });

        // Reading Material makes the copy, so this write must leave the shared alpha at 0.2.
        a.Material.SetColor(Material.TintColorProperty, new Color(1f, 0f, 0f, 0.9f));
        Assert.Equal(0.2f, shared.GetColor(Material.TintColorProperty).a, 4);
        Assert.Same(a.Material, a.Material);
        // After the copy SharedMaterial refers to it too, while the other renderer keeps the
        // common one.
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Clear, shared.GetColor("_Missing"));
    }

    [Fact]
    public void Renderer_bounds_follow_position_rotation_and_scale()
    {
        using var scene = new Scene();
        var o = scene.CreateObject("area");
        o.Transform.Position = new Vector3(2f, 3f, 1f);
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        o.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var r = o.AddComponent(new MeshRenderer { Mesh = Mesh.Box(new Vector3(1f, 2f, 4f)) });
        var b = r.Bounds;
        Assert.Equal(new Vector3(2f, 3f, 1f), b.Center);
        // Scale is applied before rotation: the 1 by 2 by 4 box becomes 2 by 2 by 4, and the
        // quarter turn about y then swaps x and z to give 4 by 2 by 2.
        Assert.Equal(4f, b.Size.x, 4);
        Assert.Equal(2f, b.Size.y, 4);
        Assert.Equal(2f, b.Size.z, 4);
        // This is the exact corner, centre plus half the size, so the border counts as inside.
        Assert.True(b.Contains(new Vector3(4f, 4f, 2f)));
        Assert.False(b.Contains(new Vector3(4.01f, 4f, 2f)));
    }

    [Fact]
    public void A_trail_keeps_points_for_its_time_and_a_time_of_zero_clears_it()
    {
        using var scene = new Scene();
        var o = scene.CreateObject("ball");
        var trail = o.AddComponent(new TrailRenderer { Time = 0.5f, MinVertexDistance = 0.01f });
        for (var i = 0; i < 60; i++)
        {
            // Moves 0.5 per frame, far above the minimum vertex distance, so each frame adds a
            // point.
            o.Transform.Position = new Vector3(0f, 0f, i * 0.5f);
            scene.Tick(1 / 60f);
        }
        // Half a second at 60 frames a second is 30 points, with some room for rounding at the
        // ends.
        Assert.InRange(trail.Points.Count, 29, 32);
        Assert.Equal(29.5f, trail.Points[^1].Position.z, 3);
        trail.Time = 0f;
        scene.Tick(1 / 60f);
        Assert.Empty(trail.Points);
    }
}
