using System.Numerics;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>Raylib measures window pixels from the top-left; the game measures them from the
/// bottom-left. Every pointer position and screen point crosses here.</summary>
internal static class ScreenAxes
{
    public static Vector2 FlipY(Vector2 point, int windowHeight) => new(point.X, windowHeight - point.Y);
}
