using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Rules;

/// <summary>
/// Where the next ball may be placed: <see cref="X"/> is the lateral range and <see cref="Y"/> the
/// distance range, each as (maximum, minimum). The ball goes to the negation of the drawn values.
/// </summary>
public sealed class BallPosition
{
    public Vector2 X;
    public Vector2 Y;
}
