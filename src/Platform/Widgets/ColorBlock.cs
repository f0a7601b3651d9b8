/*
 * Supplies the tint for a control's current state, which Graphic multiplies into its target
 * picture's colour when building a draw item.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>Tints a control's picture multiplies by, one per look.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>
    /// Disabled also halves alpha: a picture at 0.8 draws at 0.4 before group fading.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>
    /// Any state without its own arm falls back to the Normal tint.
    /// </summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
