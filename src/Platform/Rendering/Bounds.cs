/*
 * Stores a box as its centre and full size, and derives the half-extents and corners from them on
 * each read. FromMinMax and Transformed build boxes through the same constructor, while the
 * containment and overlap tests compare the derived corners axis by axis.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>An axis-aligned box in world space; a point on the surface counts as inside.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        // Keeps Min from exceeding Max: a size of -2 on x becomes 2.
        Size = new Vector3(MathF.Abs(size.x), MathF.Abs(size.y), MathF.Abs(size.z));
    }

    public Vector3 Center { get; }
    public Vector3 Size { get; }
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>
    /// Swapped corners give the same box, because the constructor drops the sign of the size.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p)
    {
        var min = Min;
        var max = Max;
        return p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y && p.z >= min.z && p.z <= max.z;
    }

    public bool Intersects(Bounds other)
    {
        Vector3 a0 = Min, a1 = Max, b0 = other.Min, b1 = other.Max;
        // Boxes meet only if their intervals meet on all three axes; sharing just a face is
        // enough.
        return a0.x <= b1.x && a1.x >= b0.x && a0.y <= b1.y && a1.y >= b0.y && a0.z <= b1.z && a1.z >= b0.z;
    }

    /// <summary>The world box around a local box (centre, size) carried by a transform's rotation, scale and position.</summary>
    public static Bounds Transformed(Scenes.Transform transform, Vector3 localCenter, Vector3 localSize)
    {
        var half = localSize * 0.5f;
        // Starts inverted so that the first corner replaces both limits.
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the side on x, y and z, so i = 5 gives +x, -y, +z.
            // Rotation can make any corner the extreme one.
            var corner = new Vector3(
                localCenter.x + ((i & 1) == 0 ? -half.x : half.x),
                localCenter.y + ((i & 2) == 0 ? -half.y : half.y),
                localCenter.z + ((i & 4) == 0 ? -half.z : half.z));
            var w = transform.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return FromMinMax(min, max);
    }

    public bool Equals(Bounds other) => Center == other.Center && Size == other.Size;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Center, Size);
    public override string ToString() => $"Center: {Center}, Extents: {Extents}";
}
