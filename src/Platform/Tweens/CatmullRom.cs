/*
 * Finds the segment that t falls in and evaluates its cubic; t outside 0 to 1 extends the first or
 * last segment.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Tweens;

/// <summary>A centripetal-free (uniform) Catmull-Rom curve through all nodes, progress spread by segment.</summary>
internal static class CatmullRom
{
    public static Vector3 Evaluate(Vector3[] nodes, float t)
    {
        if (nodes.Length == 1) return nodes[0];
        var segments = nodes.Length - 1;
        var scaled = Mathf.Clamp(t, 0f, 1f) * segments;
        // With 4 nodes, t = 0.5 scales to 1.5, giving segment 1 and u = 0.5. The minimum keeps t =
        // 1 on the last segment, with u = 1.
        var i = System.Math.Min((int)scaled, segments - 1);
        var u = scaled - i;
        if (t > 1f) { i = segments - 1; u = 1f + (t - 1f) * segments; }
        if (t < 0f) { i = 0; u = t * segments; }
        var p0 = nodes[System.Math.Max(0, i - 1)];
        var p1 = nodes[i];
        var p2 = nodes[i + 1];
        var p3 = nodes[System.Math.Min(nodes.Length - 1, i + 2)];
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (-1f * p0 + p2) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (-1f * p0 + 3f * p1 - 3f * p2 + p3) * u3);
    }
}
