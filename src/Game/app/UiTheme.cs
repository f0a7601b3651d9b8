using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.App;

/// <summary>
/// The club look of the screens: a dark navy stadium night with gold. Sizes are reference pixels of
/// the 1080 x 1920 layout; the smallest type stays readable when the window is half that size.
/// </summary>
public static class UiTheme
{
    public static readonly Color Night = Color.FromBytes(7, 16, 31);
    public static readonly Color Navy = Color.FromBytes(11, 26, 51);
    public static readonly Color NavyLight = Color.FromBytes(24, 46, 84);
    public static readonly Color Field = Color.FromBytes(16, 58, 44);
    public static readonly Color Gold = Color.FromBytes(212, 166, 42);
    public static readonly Color GoldLight = Color.FromBytes(242, 207, 99);
    public static readonly Color Ink = Color.FromBytes(245, 247, 250);
    public static readonly Color Muted = Color.FromBytes(175, 192, 218);
    public static readonly Color Shade = Color.FromBytes(0, 0, 0, 140);

    public const float Headline = 96f;
    public const float Figure = 120f;
    public const float BigFigure = 160f;
    public const float Title = 64f;
    public const float Body = 48f;
    public const float Label = 40f;

    /// <summary>The smallest type any screen uses.</summary>
    public const float Smallest = Label;

    public const float ButtonWidth = 800f;
    public const float ButtonHeight = 140f;
}
