using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>The console side of the log, on standard error, so standard output carries only the match lines.</summary>
internal sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine(message);
}
