/*
 * Logs, at error level and with the exception attached, the failures that ServiceExceptionHandler
 * answers with 503.
 */
using Microsoft.Extensions.Logging;

namespace RuvevEzarKicking.Services.Hosting;

internal static partial class ServiceLog
{
    [LoggerMessage(Level = LogLevel.Error, Message = "A request failed inside the service")]
    public static partial void LogStorageFailure(this ILogger logger, Exception exception);
}
