namespace RuvevEzarKicking.Platform.Diagnostics;

/// <summary>One game's diagnostic log: one line per call, fanned out to every sink it holds.</summary>
public sealed class GameLog
{
    private ILogSink[] _sinks;
    private readonly Lock _gate = new();

    /// <summary>A log writing to exactly these sinks; with none it keeps nothing.</summary>
    public GameLog(params ILogSink[] sinks) => _sinks = sinks.ToArray();

    public IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref _sinks);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks) WriteTo(sink, level, message);
    }

    internal static void WriteTo(ILogSink sink, LogLevel level, string message)
    {
        try { sink.Write(level, message); }
        catch (Exception) { /* a broken sink must never take the game down */ }
    }

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Replaces every sink; used by hosts that want only their own outputs.</summary>
    public void SetSinks(params ILogSink[] sinks)
    {
        lock (_gate) _sinks = sinks.ToArray();
    }
}
