using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>A texture drawn as is over the rect, showing the part of it given by <see cref="UvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Fractions of the texture, (0, 0) at its bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected override WidgetDrawKind Kind => WidgetDrawKind.RawImage;

    private protected override bool Describe(ref WidgetDrawItem item, in WidgetFrame frame)
    {
        item.Texture = Texture;
        item.Uv = UvRect;
        return true;
    }
}
