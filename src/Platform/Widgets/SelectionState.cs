namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>How a control looks this frame.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
