using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Places a widget inside its parent's rect: anchors (fractions of the parent), a pivot (fraction of
/// itself), an offset of the pivot from the anchor point and a size added to the anchored span, both
/// in the canvas's reference pixels. An object of a canvas without one fills its parent.
/// The transform's rotation and scale turn and scale the widget about its pivot; its position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Fills the parent, inset by the given reference pixels.</summary>
    public RectTransform Stretch(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>A fixed-size rect at an anchor point of the parent.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The rect this widget takes inside <paramref name="parent"/>, with <paramref name="scale"/> pixels per reference pixel.</summary>
    public Rect Compute(Rect parent, float scale)
    {
        var aMin = new Vector2(parent.x + parent.width * AnchorMin.x, parent.y + parent.height * AnchorMin.y);
        var aMax = new Vector2(parent.x + parent.width * AnchorMax.x, parent.y + parent.height * AnchorMax.y);
        var w = aMax.x - aMin.x + SizeDelta.x * scale;
        var h = aMax.y - aMin.y + SizeDelta.y * scale;
        var pivotX = aMin.x + (aMax.x - aMin.x) * Pivot.x + AnchoredPosition.x * scale;
        var pivotY = aMin.y + (aMax.y - aMin.y) * Pivot.y + AnchoredPosition.y * scale;
        return new Rect(pivotX - w * Pivot.x, pivotY - h * Pivot.y, w, h);
    }

    /// <summary>Screen bounds in pixels from the bottom-left corner; empty when the widget is under no canvas.</summary>
    public Rect GetScreenRect() => WidgetLayout.ScreenRect(SceneObject);

    /// <summary>Whether a screen point (pixels from the bottom-left) falls on this widget, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 point) =>
        WidgetLayout.TryGetFrame(SceneObject, out var frame, out _) && frame.Contains(point);
}
