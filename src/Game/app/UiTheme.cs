using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.App;

/// <summary>
/// The club look of the screens (docs/ART.md): the club's blue as night and panels, its gold for
/// titles, figures and the main controls, its red for misses and warnings, cream for text. The
/// theme's colours are the demo club's own; the widgets that carry a <see cref="ClubColor"/> take
/// the configured club's colours once the document arrives. Sizes are reference pixels of the
/// 1080 x 1920 layout; the smallest type stays readable when the window is half that size.
/// </summary>
public static class UiTheme
{
    // the club's three colours
    public static readonly Color Primary = Color.FromBytes(11, 61, 145);
    public static readonly Color Secondary = Color.FromBytes(242, 183, 5);
    public static readonly Color Flag = Color.FromBytes(215, 38, 61);

    // shades of the primary colour
    public static readonly Color Night = Color.FromBytes(4, 14, 36);
    public static readonly Color Navy = Color.FromBytes(6, 31, 74);
    public static readonly Color NavyLight = Color.FromBytes(22, 50, 100);
    public static readonly Color Field = Color.FromBytes(16, 58, 44);

    // the light faces of the drawn buttons, as the club's button pictures have them
    public static readonly Color PrimaryLight = Color.FromBytes(47, 111, 219);
    public static readonly Color FlagLight = Color.FromBytes(242, 92, 110);

    // the secondary colour and its light tint
    public static readonly Color Gold = Secondary;
    public static readonly Color GoldLight = Color.FromBytes(255, 210, 63);

    public static readonly Color Ink = Color.FromBytes(255, 252, 245);
    public static readonly Color Muted = Color.FromBytes(178, 196, 226);
    public static readonly Color Shade = Color.FromBytes(4, 14, 36, 170);

    public const float Headline = 96f;
    public const float Figure = 120f;
    public const float BigFigure = 160f;
    public const float Title = 64f;
    public const float Body = 48f;
    public const float Label = 40f;

    /// <summary>The smallest type any screen uses.</summary>
    public const float Smallest = Label;

    /// <summary>Every button, drawn or pictured: the club's button pictures are made at this size.</summary>
    public const float ButtonWidth = ButtonSkinShape.Width;
    public const float ButtonHeight = ButtonSkinShape.Height;
}
