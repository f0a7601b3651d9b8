namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>What a field holds. It picks the on-screen keyboard where there is one; it does not filter typing.</summary>
public enum InputContentType
{
    Standard,
    EmailAddress,
}
