namespace RuvevEzarKicking.Desktop.Host;

/// <summary>The desktop's stand-in for the activity that shows the game.</summary>
public sealed record DesktopActivity(string Name);
