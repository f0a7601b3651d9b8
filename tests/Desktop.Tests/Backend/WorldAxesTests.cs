using System.Numerics;
using RuvevEzarKicking.Desktop.Backend;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

/// <summary>The left-handed world drawn through right-handed OpenGL: +x must stay on the right and
/// pointer rays must agree with what is drawn. Raylib's projection helpers need no window, but they
/// share the native library's state with the window tests, so they run in the same collection.</summary>
[Collection("Window")]
public sealed class WorldAxesTests
{
    private const int W = 540, H = 960;
    private static readonly Vector3 Eye = new(0f, 2f, -20f);
    private static readonly Raylib_cs.Camera3D Camera = WorldAxes.Camera(Eye, new Vector3(0f, 2f, 0f), 50f);

    [Theory]
    [InlineData(3f, 2f, 0f, true, null)]
    [InlineData(-3f, 2f, 0f, false, null)]
    [InlineData(0f, 6f, 0f, null, true)]
    [InlineData(0f, 0f, -10f, null, false)]
    public void Game_points_land_on_the_expected_side(float x, float y, float z, bool? right, bool? upper)
    {
        var p = WorldAxes.ToScreen(new Vector3(x, y, z), Camera, W, H);
        if (right is bool r) Assert.Equal(r, p.X > W / 2f);
        if (upper is bool u) Assert.Equal(u, p.Y > H / 2f); // pixels from the bottom-left
    }

    [Fact]
    public void The_right_half_of_the_screen_aims_at_plus_x()
    {
        var ray = WorldAxes.ScreenRay(new Vector2(W * 0.8f, H * 0.5f), Camera, W, H);
        Assert.True(ray.Direction.X > 0.1f, $"ray direction {ray.Direction}");
        Assert.True(ray.Direction.Z > 0.5f, "the ray must point towards the goal");
        var upper = WorldAxes.ScreenRay(new Vector2(W * 0.5f, H * 0.9f), Camera, W, H);
        Assert.True(upper.Direction.Y > 0.1f, $"a ray from the top of the screen points up, got {upper.Direction}");
    }

    [Theory]
    [InlineData(2.5f, 0f, 0f)]
    [InlineData(-4f, 7f, 10f)]
    [InlineData(0.6f, 0.16f, -14f)]
    public void A_ray_through_a_drawn_point_passes_through_it(float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        var ray = WorldAxes.ScreenRay(WorldAxes.ToScreen(point, Camera, W, H), Camera, W, H);
        var offset = point - ray.Position;
        var along = Vector3.Dot(offset, Vector3.Normalize(ray.Direction));
        var miss = (offset - along * Vector3.Normalize(ray.Direction)).Length();
        Assert.True(along > 0f, "the point is behind the ray");
        Assert.True(miss < 0.01f * offset.Length(), $"the ray misses the point by {miss}");
    }
}
