using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// One widget for the backend to draw, everything in screen pixels from the bottom-left corner.
/// The four corners carry rotation, mirroring and scale; a backend that draws axis-aligned only can use
/// <see cref="ScreenRect"/>. Horizontal and vertical fills are already cut into the corners and
/// <see cref="Uv"/>; a radial fill is left to the backend (<see cref="IsRadialFill"/>).
/// </summary>
public struct WidgetDrawItem
{
    public WidgetDrawKind Kind;
    public Graphic Source;
    public Canvas Canvas;
    public int SortOrder;

    public Rect ScreenRect;

    /// <summary>When set, only the part inside <see cref="ClipRect"/> (screen pixels) is drawn: the widget lies under a mask.</summary>
    public bool HasClip;
    public Rect ClipRect;
    public Vector2 BottomLeft;
    public Vector2 BottomRight;
    public Vector2 TopRight;
    public Vector2 TopLeft;

    /// <summary>Final colour: the widget's colour times its control tint, alpha times the groups' alpha.</summary>
    public Color Color;
    public SelectionState State;

    // pictures
    public Texture? Texture;

    /// <summary>Part of the picture to show, in fractions, (0, 0) at the picture's bottom-left.</summary>
    public Rect Uv;
    public bool IsRadialFill;
    public float RadialFillAmount;
    public int FillOrigin;
    public bool FillClockwise;

    // texts
    public string? Text;

    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;
    public TextAlignment Alignment;
    public bool Bold;
    public bool Wrap;
    public TextFit Fit;

    /// <summary>The smallest font size a shrinking text goes down to, in screen pixels.</summary>
    public float MinFontSize;

    /// <summary>How far a scrolling text is moved left, in screen pixels.</summary>
    public float ScrollOffset;

    /// <summary>Character index of the caret when this is the text of a focused input field, otherwise -1.</summary>
    public int CaretIndex;
}
