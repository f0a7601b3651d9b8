using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.App;

/// <summary>
/// Where the block of seats stands: <see cref="Origin"/> is the centre of the front row; rows go back
/// along +z and up. The block stands at the foot of the raked lower tier behind the goal, in front
/// of it (a seat further back would sink into the tier's picture) and in view over the boards.
/// </summary>
public sealed record CrowdLayout
{
    public Vector3 Origin { get; init; } = new(0f, 0.6f, 28.5f);
    public int Rows { get; init; } = 5;
    public int Columns { get; init; } = 24;
    public float SeatWidth { get; init; } = 1.1f;
    public float RowDepth { get; init; } = 1f;
    public float RowRise { get; init; } = 0.9f;
}
