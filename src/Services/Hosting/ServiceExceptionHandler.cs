using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>Turns a request that failed inside the services into a problem answer.</summary>
internal sealed class ServiceExceptionHandler(ILogger<ServiceExceptionHandler> logger) : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken ct)
    {
        // The client went away; there is no one to answer.
        if (context.RequestAborted.IsCancellationRequested)
            return true;
        IResult answer;
        if (exception is BadHttpRequestException bad)
        {
            // The request itself is broken (e.g. its chunked body): the client's fault, not ours.
            answer = Answers.Refuse(bad.StatusCode, bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? "too_large" : "malformed",
                "The request is malformed: " + bad.Message);
        }
        else
        {
            logger.LogStorageFailure(exception);
            answer = Answers.Refuse(StatusCodes.Status503ServiceUnavailable, "unavailable", "The service cannot answer right now.");
        }
        await answer.ExecuteAsync(context);
        return true;
    }
}
