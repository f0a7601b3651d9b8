using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking;

/// <summary>
/// Where the block of seats stands: <see cref="Origin"/> is the centre of the front row; rows go back
/// along +z and up.
/// </summary>
public sealed record CrowdLayout
{
    public Vector3 Origin { get; init; } = new(0f, 1.5f, 38f);
    public int Rows { get; init; } = 5;
    public int Columns { get; init; } = 24;
    public float SeatWidth { get; init; } = 1.1f;
    public float RowDepth { get; init; } = 1.4f;
    public float RowRise { get; init; } = 0.9f;
}
