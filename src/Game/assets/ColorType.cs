namespace RuvevEzarKicking.Assets;

/// <summary>Which club colour of the configuration document a widget follows.</summary>
public enum ColorType
{
    Primary = 0,
    Secondary = 1,
    Flag = 2,
}
