namespace RuvevEzarKicking.Kick;

/// <summary>The part of the goal a scoring ball went through.</summary>
public enum Area
{
    Top = 0,
    Left = 1,
    Right = 2,
    Normal = 3,
    CornerLeft = 4,
    CornerRight = 5,
    None = 6,
}
