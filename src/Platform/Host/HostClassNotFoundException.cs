namespace RuvevEzarKicking.Platform.Host;

/// <summary>No host class is registered under the name.</summary>
public sealed class HostClassNotFoundException(string className)
    : Exception($"No host class is registered as '{className}'.")
{
    public string ClassName { get; } = className;
}
