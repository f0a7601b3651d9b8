/*
 * Pins down the small-number behaviour of the vectors, namely the length below which normalising
 * gives zero and the slack in ==, together with the handedness of the cross product.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Tests.Maths;

public class VectorTests
{
    [Theory]
    [InlineData(0.000009f, 0f, 0f, true)]
    [InlineData(0.00002f, 0f, 0f, false)]
    public void Normalising_a_vector_shorter_than_1e_5_gives_zero(float x, float y, float z, bool zero)
    {
        var n = new Vector3(x, y, z).Normalized;
        Assert.Equal(zero ? 0f : 1f, n.Magnitude, 5);
        // z is 0 in both rows, so dropping it leaves the length, and thus the expected result,
        // unchanged.
        Assert.Equal(zero ? 0f : 1f, ((Vector2)new Vector3(x, y, z)).Normalized.Magnitude, 5);
    }

    [Fact]
    public void Equality_is_approximate()
    {
        Assert.True(new Vector3(1f, 2f, 3f) == new Vector3(1f + 5e-6f, 2f, 3f));
        Assert.False(new Vector3(1f, 2f, 3f) == new Vector3(1f + 2e-5f, 2f, 3f));
    }

    [Fact]
    public void Cross_follows_the_left_handed_frame_right_up_forward()
    {
        Assert.True(Vector3.Cross(Vector3.Up, Vector3.Forward) == Vector3.Right);
        Assert.True(Vector3.Cross(Vector3.Forward, Vector3.Right) == Vector3.Up);
    }
}
