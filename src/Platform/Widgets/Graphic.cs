using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>Base of every drawn widget: colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on it. A transparent widget still catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The colour's alpha times the alpha of the canvas groups above.</summary>
    public float EffectiveAlpha => Color.a * CanvasGroup.Resolve(SceneObject).Alpha;

    public Color EffectiveColor => Color.WithAlpha(EffectiveAlpha);

    protected abstract WidgetDrawKind Kind { get; }

    /// <summary>Fills the kind-specific part; returns false when there is nothing to draw.</summary>
    private protected abstract bool Describe(ref WidgetDrawItem item, in WidgetFrame frame);

    internal bool TryMakeDrawItem(in WidgetFrame frame, GroupState group, Canvas canvas, out WidgetDrawItem item)
    {
        item = default;
        var selectable = SceneObject.GetComponent<Selectable>();
        var tint = Color.White;
        var state = SelectionState.Normal;
        if (selectable is not null && ReferenceEquals(selectable.TargetGraphic, this))
        {
            state = selectable.State;
            tint = selectable.Colors.For(state);
        }
        var color = Color * tint;
        color.a *= group.Alpha;
        if (color.a <= 0f) return false;

        item.Kind = Kind;
        item.Source = this;
        item.Canvas = canvas;
        item.SortOrder = canvas.SortOrder;
        item.Color = color;
        item.State = state;
        item.Uv = new Rect(0f, 0f, 1f, 1f);
        item.CaretIndex = -1;
        SetArea(ref item, frame, frame.Rect);
        return Describe(ref item, frame);
    }

    private protected static void SetArea(ref WidgetDrawItem item, in WidgetFrame frame, Rect area)
    {
        frame.CornersOf(area, out item.BottomLeft, out item.BottomRight, out item.TopRight, out item.TopLeft);
        item.ScreenRect = frame.ScreenBounds(area);
    }
}
