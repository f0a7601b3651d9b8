/*
 * Collects level and message pairs in call order, with the list itself as the lock for writers and
 * readers.
 */
namespace RuvevEzarKicking.Platform.Diagnostics;

/// <summary>Keeps every line in memory so tests can read what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public IReadOnlyList<string> Lines
    {
        // ToList runs inside the lock because Select is lazy; the caller gets a copy that later
        // writes do not change.
        get { lock (_lines) return _lines.Select(l => l.Message).ToList(); }
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public bool Contains(string message)
    {
        // Matches the whole message, case included, not a part of it.
        lock (_lines) return _lines.Any(l => l.Message == message);
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
