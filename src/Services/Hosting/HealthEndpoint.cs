/*
 * Answers a health request by pinging the store under a time limit, and turns a failed ping into a
 * logged warning and a 503.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>200 while the store answers, 503 when it does not (or not within a few seconds).</summary>
internal sealed partial class HealthEndpoint(IScoreStore store, ServicesOptions options, ILogger<HealthEndpoint> logger)
{
    public async Task<IResult> HandleAsync(HttpContext context)
    {
        context.Response.Headers.CacheControl = "no-store";
        // One token ends the ping for either reason: the client went away or HealthPatience ran
        // out.
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        patience.CancelAfter(options.HealthPatience);
        try
        {
            await store.PingAsync(patience.Token);
            return Answers.Ok("ok");
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
        {
            // A timeout arrives here too, as a cancellation. When the client itself has gone, the
            // filter lets the exception pass, so no warning blames the store.
            LogUnhealthy(e.GetType().Name, e.Message);
            return Answers.Refuse(StatusCodes.Status503ServiceUnavailable, "unavailable", "The store does not answer.");
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Health check: the store does not answer ({Kind}: {Reason})")]
    private partial void LogUnhealthy(string kind, string reason);
}
