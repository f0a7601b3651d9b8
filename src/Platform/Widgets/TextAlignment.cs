/*
 * Orders nine anchors row by row, so value modulo 3 gives the column Text.LineLeft uses.
 */
namespace RuvevEzarKicking.Platform.Widgets;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
