using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// The terminal side of the log, on standard error so standard output carries only the match lines.
/// It is for people: warnings and errors, the few facts told with <see cref="Tell"/>, and every line
/// only when <c>--verbose</c> asks; the log file keeps every line either way.
/// </summary>
internal sealed class StandardErrorLogSink(bool verbose) : ILogSink
{
    public bool Verbose { get; } = verbose;

    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error: Console.Error.WriteLine("error: " + message); break;
            case LogLevel.Warning: Console.Error.WriteLine("warning: " + message); break;
            default: if (Verbose) Console.Error.WriteLine(message); break;
        }
    }

    /// <summary>A line every run shows (where the data and the log are, the services' address): logged, and on the terminal once.</summary>
    public void Tell(GameLog log, string message)
    {
        log.Info(message);
        if (!Verbose) Console.Error.WriteLine(message);
    }
}
