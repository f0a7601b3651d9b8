namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>How a canvas turns the screen's size into its scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>
    /// The smaller of the two ratios: the canvas is never narrower nor lower than the reference, so a
    /// layout made for the reference fits whole, with room left over along the other direction.
    /// </summary>
    Expand,
}
