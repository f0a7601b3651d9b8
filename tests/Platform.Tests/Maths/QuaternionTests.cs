/*
 * Pins down the rotation conventions of Quaternion: a left-handed frame with +z forward, angles in
 * degrees, and Euler angles applied z, then x, then y. Most checks rotate a unit axis and look at
 * where it lands, which tests the meaning of a rotation rather than its four components.
 * Comparisons go through Approx because the trigonometry rounds.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Tests.Maths;

public class QuaternionTests
{
    [Theory]
    // euler angles, where forward ends up
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]       // +x is right when facing +z
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]      // a positive x angle tilts forward down
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]       // roll leaves forward alone
    public void Euler_turns_forward_in_the_left_handed_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        Approx.Equal(new Vector3(fx, fy, fz), Quaternion.Euler(x, y, z) * Vector3.Forward);
    }

    [Fact]
    public void Minus_one_degree_about_x_looks_one_degree_up()
    {
        var f = Quaternion.Euler(-1f, 0f, 0f) * Vector3.Forward;
        // Forward has length 1, so its y is the sine of the angle above the horizon.
        Assert.Equal(1f, MathF.Asin(f.y) * Mathf.Rad2Deg, 3);
        // A direction 179 degrees round would have the same y; the large z rules it out.
        Assert.True(f.z > 0.99f);
    }

    [Fact]
    public void Roll_turns_up_towards_minus_x_and_yaw_turns_right_towards_minus_z()
    {
        Approx.Equal(Vector3.Left, Quaternion.Euler(0f, 0f, 90f) * Vector3.Up);
        Approx.Equal(Vector3.Back, Quaternion.Euler(0f, 90f, 0f) * Vector3.Right);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var combined = Quaternion.Euler(30f, 40f, 50f);
        // The rightmost factor acts on a vector first, so this reads backwards: 50 about z, then
        // 30 about x, then 40 about y.
        var stepwise = Quaternion.AngleAxis(40f, Vector3.Up) * Quaternion.AngleAxis(30f, Vector3.Right) * Quaternion.AngleAxis(50f, Vector3.Forward);
        Approx.SameRotation(stepwise, combined);
    }

    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-1f, 0f, 0f, 359f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(45f, 370f, -10f, 45f, 10f, 350f)]
    [InlineData(80f, 200f, 100f, 80f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void EulerAngles_come_back_in_degrees_within_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Quaternion.Euler(x, y, z).EulerAngles;
        Assert.InRange(e.x, 0f, 359.9999f);
        Assert.InRange(e.y, 0f, 359.9999f);
        Assert.InRange(e.z, 0f, 359.9999f);
        // Angles are brought into one turn: 370 comes back as 10, and -10 as 350. The tolerance is
        // wider than the default because the values are degrees that went through a quaternion and
        // back.
        Approx.Equal(new Vector3(ex, ey, ez), e, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-3f, -2f, -1f)]
    public void LookRotation_points_forward_along_the_direction_and_keeps_up_upwards(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var q = Quaternion.LookRotation(dir);
        Approx.Equal(dir.Normalized, q * Vector3.Forward);
        Assert.True((q * Vector3.Up).y > 0f);
        // A right axis with no height means the view is level, even for the slanted direction (-3,
        // -2, -1).
        Assert.Equal(0f, (q * Vector3.Right).y, 4); // no roll
    }

    [Fact]
    public void Inverse_undoes_and_slerp_goes_half_way()
    {
        var q = Quaternion.Euler(20f, 70f, -15f);
        var v = new Vector3(0.3f, -2f, 5f);
        Approx.Equal(v, Quaternion.Inverse(q) * (q * v));
        var half = Quaternion.Slerp(Quaternion.Identity, Quaternion.Euler(0f, 90f, 0f), 0.5f);
        // Half of a 90 degree turn about y is 45 degrees about the same axis.
        Approx.SameRotation(Quaternion.Euler(0f, 45f, 0f), half);
        Assert.Equal(90f, Quaternion.Angle(Quaternion.Identity, Quaternion.Euler(0f, 90f, 0f)), 3);
    }
}
