using System.Collections.Concurrent;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Proof;

/// <summary>
/// A log sink for long runs: it counts lines instead of keeping them, except errors and warnings,
/// the score post bodies and the lines a test asks to keep. Every game it watches gets a context
/// from <see cref="Context"/>.
/// </summary>
internal sealed class ProofLog : ILogSink
{
    private readonly Func<string, bool> _keep;
    private long _lines;

    public ProofLog(Func<string, bool>? keep = null) => _keep = keep ?? (_ => false);

    /// <summary>A new game's context whose log writes to the console and to this sink.</summary>
    public GameContext Context()
    {
        var context = new GameContext();
        context.Log.AddSink(this);
        return context;
    }

    public ConcurrentQueue<string> Errors { get; } = new();
    public ConcurrentQueue<string> Warnings { get; } = new();
    public ConcurrentQueue<string> Kept { get; } = new();

    /// <summary>Session ids of the score posts the game sent, in order.</summary>
    public ConcurrentQueue<string> PostedSessions { get; } = new();

    public long Lines => Interlocked.Read(ref _lines);

    public void Write(LogLevel level, string message)
    {
        Interlocked.Increment(ref _lines);
        if (level == LogLevel.Error) Errors.Enqueue(message);
        else if (level == LogLevel.Warning) Warnings.Enqueue(message);
        if (message.StartsWith("{\"user\": {", StringComparison.Ordinal))
        {
            const string tag = "\"sessionId\":\"";
            var at = message.IndexOf(tag, StringComparison.Ordinal) + tag.Length;
            PostedSessions.Enqueue(message.Substring(at, 36));
        }
        if (_keep(message)) Kept.Enqueue(message);
    }

    public bool Has(string prefix) =>
        Errors.Any(l => l.StartsWith(prefix, StringComparison.Ordinal)) ||
        Kept.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));
}
