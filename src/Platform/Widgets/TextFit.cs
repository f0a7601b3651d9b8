namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>What a text does when it is larger than its rect.</summary>
public enum TextFit
{
    /// <summary>Spills over its rect.</summary>
    Overflow,

    /// <summary>The font size goes down to the text's smallest size; what still does not fit is cut with an ellipsis.</summary>
    Shrink,

    /// <summary>Cut with an ellipsis at the rect's edge (after the last line that fits, when wrapping).</summary>
    Ellipsis,

    /// <summary>One line, moved sideways so the caret stays in sight, and clipped at the rect's edges.</summary>
    Scroll,
}
