namespace RuvevEzarKicking.Desktop.Host;

/// <summary>What the desktop host's analytics class hands back: the intent's name and its text values, in order.</summary>
public sealed record AnalyticsIntent(string Name, IReadOnlyList<KeyValuePair<string, string>> Values);
