/*
 * Sends Info lines to standard output and the other levels to standard error.
 */
namespace RuvevEzarKicking.Platform.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(message);
    }
}
