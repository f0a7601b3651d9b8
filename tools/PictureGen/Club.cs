namespace RuvevEzarKicking.PictureGen;

/// <summary>The demo club's palette.</summary>
internal static class Club
{
    public static readonly Rgba Blue = Rgba.Hex("#0B3D91");
    public static readonly Rgba DeepBlue = Rgba.Hex("#061F4A");
    public static readonly Rgba Gold = Rgba.Hex("#F2B705");
    public static readonly Rgba Red = Rgba.Hex("#D7263D");
    public static readonly Rgba Cream = Rgba.Hex("#FFF6E0");
    public static readonly Rgba Grass = Rgba.Hex("#2E8B3A");
    public static readonly Rgba GrassDark = Rgba.Hex("#247530");

    // the light faces of the buttons, as the game's drawn buttons have them
    public static readonly Rgba GoldLight = Rgba.Hex("#FFD23F");
    public static readonly Rgba BlueLight = Rgba.Hex("#2F6FDB");
    public static readonly Rgba RedLight = Rgba.Hex("#F25C6E");
}
