/*
 * Supplies the image-specific part of a draw item, once Graphic has set the colour and the full
 * rect. Describe first shrinks the area to the picture's proportions, then cuts it to the fill
 * amount, so the fraction counts from the fitted picture and not from the whole rect. Straight
 * fills cut area and uv alike, which keeps the visible part unstretched. Radial fills leave both
 * whole and pass their settings on in the item.
 */
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>A flat picture tinted by its colour; without a picture, a plain coloured rect. Filled images show only part of it.</summary>
public sealed class Image : Graphic, IFillAmount
{
    private float _fillAmount = 1f;

    public Texture? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fit the picture inside the rect with its own proportions, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Shown fraction, 0 to 1; only drawn when <see cref="Type"/> is Filled.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // NaN would pass through Math.Clamp unchanged, so it is turned into 0 first.
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected override WidgetDrawKind Kind => WidgetDrawKind.Image;

    private protected override bool Describe(ref WidgetDrawItem item, in WidgetFrame frame)
    {
        var area = frame.Rect;
        // An empty rect skips the fitting, which would otherwise divide by its zero height or
        // width.
        if (PreserveAspect && Sprite is { } s && area.width > 0f && area.height > 0f)
        {
            var pictureAspect = (float)s.Width / s.Height;
            if (area.width / area.height > pictureAspect)
            {
                // The rect is wider than the picture: a square picture in a 200 by 100 rect gets w
                // = 100 and moves right by 50.
                var w = area.height * pictureAspect;
                area = new Rect(area.x + (area.width - w) * 0.5f, area.y, w, area.height);
            }
            else
            {
                // The rect is relatively taller: a 2:1 picture in a 100 by 200 rect gets h = 50
                // and moves up by 75.
                var h = area.width / pictureAspect;
                area = new Rect(area.x, area.y + (area.height - h) * 0.5f, area.width, h);
            }
        }

        var uv = new Rect(0f, 0f, 1f, 1f);
        if (Type == ImageType.Filled)
        {
            var f = _fillAmount;
            // Returning false drops the whole draw item, as nothing would show.
            if (f <= 0f) return false;
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    if (FillOrigin == 1)
                    {
                        // Origin 1 keeps the right end: with f = 0.25 and a width of 200, the area
                        // starts at x + 150, is 50 wide, and uv starts at 0.75.
                        area = new Rect(area.x + area.width * (1f - f), area.y, area.width * f, area.height);
                        uv = new Rect(1f - f, 0f, f, 1f);
                    }
                    else
                    {
                        area = new Rect(area.x, area.y, area.width * f, area.height);
                        uv = new Rect(0f, 0f, f, 1f);
                    }
                    break;
                case FillMethod.Vertical:
                    if (FillOrigin == 1)
                    {
                        // Origin 1 keeps the top end, since y grows upwards; any other value fills
                        // from the bottom.
                        area = new Rect(area.x, area.y + area.height * (1f - f), area.width, area.height * f);
                        uv = new Rect(0f, 1f - f, 1f, f);
                    }
                    else
                    {
                        area = new Rect(area.x, area.y, area.width, area.height * f);
                        uv = new Rect(0f, 0f, 1f, f);
                    }
                    break;
                case FillMethod.Radial360:
                    // A full circle hides nothing, so at 1 the item is drawn as a plain picture.
                    item.IsRadialFill = f < 1f;
                    item.RadialFillAmount = f;
                    item.FillOrigin = FillOrigin;
                    item.FillClockwise = FillClockwise;
                    break;
            }
        }
        // Replaces the corners and screen bounds that Graphic set from the uncut rect.
        SetArea(ref item, frame, area);
        item.Texture = Sprite;
        item.Uv = uv;
        return true;
    }
}
