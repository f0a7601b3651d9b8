/*
 * Names the two results of InputState.Orientation, which reports a square screen as Portrait.
 */
namespace RuvevEzarKicking.Platform.Input;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
