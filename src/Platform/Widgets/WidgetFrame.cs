using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Where one widget sits: its rect in the layout space of its parent (pixels) and the map from that
/// space to the screen, which carries the rotations and scales of the widget and its ancestors.
/// </summary>
internal readonly struct WidgetFrame
{
    public WidgetFrame(Rect rect, Affine2 toScreen, float scale)
    {
        Rect = rect;
        ToScreen = toScreen;
        Scale = scale;
    }

    public Rect Rect { get; }
    public Affine2 ToScreen { get; }

    /// <summary>Pixels per reference unit of the canvas.</summary>
    public float Scale { get; }

    public bool Contains(Vector2 screenPoint) =>
        ToScreen.TryInvert(out var inverse) && Rect.Contains(inverse.Apply(screenPoint));

    public void Corners(out Vector2 bottomLeft, out Vector2 bottomRight, out Vector2 topRight, out Vector2 topLeft) =>
        CornersOf(Rect, out bottomLeft, out bottomRight, out topRight, out topLeft);

    public void CornersOf(Rect r, out Vector2 bottomLeft, out Vector2 bottomRight, out Vector2 topRight, out Vector2 topLeft)
    {
        bottomLeft = ToScreen.Apply(new Vector2(r.xMin, r.yMin));
        bottomRight = ToScreen.Apply(new Vector2(r.xMax, r.yMin));
        topRight = ToScreen.Apply(new Vector2(r.xMax, r.yMax));
        topLeft = ToScreen.Apply(new Vector2(r.xMin, r.yMax));
    }

    public Rect ScreenBounds(Rect r)
    {
        CornersOf(r, out var a, out var b, out var c, out var d);
        var xMin = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x));
        var yMin = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y));
        var xMax = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        var yMax = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}

/// <summary>A 2D affine map: p' = (m00 x + m01 y + tx, m10 x + m11 y + ty).</summary>
internal readonly struct Affine2
{
    private readonly float _m00, _m01, _m10, _m11, _tx, _ty;

    public Affine2(float m00, float m01, float m10, float m11, float tx, float ty)
    {
        _m00 = m00; _m01 = m01; _m10 = m10; _m11 = m11; _tx = tx; _ty = ty;
    }

    public static Affine2 Identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>How much a vertical length grows under the map.</summary>
    public float VerticalScale => MathF.Sqrt(_m01 * _m01 + _m11 * _m11);

    public bool IsIdentity => _m00 == 1f && _m01 == 0f && _m10 == 0f && _m11 == 1f && _tx == 0f && _ty == 0f;

    public Vector2 Apply(Vector2 p) => new(_m00 * p.x + _m01 * p.y + _tx, _m10 * p.x + _m11 * p.y + _ty);

    /// <summary>this after <paramref name="inner"/>: first inner, then this.</summary>
    public Affine2 Then(Affine2 inner) => new(
        _m00 * inner._m00 + _m01 * inner._m10, _m00 * inner._m01 + _m01 * inner._m11,
        _m10 * inner._m00 + _m11 * inner._m10, _m10 * inner._m01 + _m11 * inner._m11,
        _m00 * inner._tx + _m01 * inner._ty + _tx, _m10 * inner._tx + _m11 * inner._ty + _ty);

    public bool TryInvert(out Affine2 inverse)
    {
        var det = _m00 * _m11 - _m01 * _m10;
        if (MathF.Abs(det) < 1e-12f || float.IsNaN(det)) { inverse = Identity; return false; }
        var i00 = _m11 / det; var i01 = -_m01 / det; var i10 = -_m10 / det; var i11 = _m00 / det;
        inverse = new Affine2(i00, i01, i10, i11, -(i00 * _tx + i01 * _ty), -(i10 * _tx + i11 * _ty));
        return true;
    }

    /// <summary>The flat projection of a rotation and scale about <paramref name="pivot"/>; depth is dropped.</summary>
    public static Affine2 About(Vector2 pivot, Quaternion rotation, Vector3 scale)
    {
        var ax = rotation * new Vector3(scale.x, 0f, 0f);
        var ay = rotation * new Vector3(0f, scale.y, 0f);
        var linear = new Affine2(ax.x, ay.x, ax.y, ay.y, 0f, 0f);
        var moved = linear.Apply(pivot);
        return new Affine2(ax.x, ay.x, ax.y, ay.y, pivot.x - moved.x, pivot.y - moved.y);
    }
}
