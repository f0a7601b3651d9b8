using Microsoft.Extensions.Logging;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>
/// Hands every log line to a host's own log. The sink is called on the thread that logs (a request's
/// or the host's), so it must be safe to call from any thread.
/// </summary>
internal sealed class ForwardingLoggerProvider(Action<LogLevel, string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new ForwardingLogger(sink);

    public void Dispose()
    {
    }

    private sealed class ForwardingLogger(Action<LogLevel, string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var line = formatter(state, exception);
            if (exception is not null)
                line += Environment.NewLine + exception;
            try
            {
                sink(logLevel, line);
            }
            catch (Exception)
            {
                // A failing log must not fail the request that logged.
            }
        }
    }
}
