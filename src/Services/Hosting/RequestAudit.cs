using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>Endpoint metadata: the endpoint's refusals are audit lines, and its answers are counted under <see cref="Service"/>.</summary>
internal sealed record AuditedAs(string Service, string Request);

/// <summary>What the audit needs to know of one request; the endpoints fill it in as they learn it.</summary>
internal sealed class RequestAudit
{
    public AuditedAs? Endpoint { get; set; }

    /// <summary>A short, fixed code for metrics ("signature", "rate_limited"); null until refused.</summary>
    public string? Code { get; private set; }

    public string? Detail { get; private set; }

    public string? SessionId { get; private set; }

    public string? Email { get; private set; }

    public void Refused(string code, string detail)
    {
        Code = code;
        Detail = detail;
    }

    public void Identify(string? sessionId, string? email)
    {
        SessionId = sessionId;
        Email = email;
    }

    public static RequestAudit? Of(HttpContext context) => context.Features.Get<RequestAudit>();
}

/// <summary>
/// One log line for every refused request of an audited endpoint, and the counts of accepted and
/// refused ones. A line names the reason, the client address and the session id when there is one;
/// an e-mail address appears only as a keyed hash (HMAC-SHA256 under a secret drawn at random when
/// the services start, so hashes match within one run and mean nothing outside it). Keys,
/// signatures, tickets and query strings never reach the line.
/// </summary>
internal sealed partial class RequestAuditor(ILogger<RequestAuditor> logger, ServiceMetrics metrics)
{
    private readonly byte[] _secret = RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// Outermost: sees the answer whatever wrote it, the endpoint or the exception handler. It is
    /// counted and logged as the answer starts, so whoever reads the answer finds both done.
    /// </summary>
    public Task AroundAsync(HttpContext context, RequestDelegate next)
    {
        var audit = new RequestAudit();
        context.Features.Set(audit);
        context.Response.OnStarting(static state =>
        {
            var (auditor, context, audit) = ((RequestAuditor, HttpContext, RequestAudit))state;
            auditor.Complete(context, audit);
            return Task.CompletedTask;
        }, (this, context, audit));
        return next(context);
    }

    private void Complete(HttpContext context, RequestAudit audit)
    {
        if (audit.Endpoint is not { } endpoint)
            return;
        var status = context.Response.StatusCode;
        if (status < 300)
        {
            metrics.Accepted(endpoint.Service);
            return;
        }
        metrics.Refused(endpoint.Service, audit.Code ?? CodeOf(status));
        if (status is >= 400 and < 500)
            LogRefused(endpoint.Request, status, audit.Code ?? CodeOf(status), context.Connection.RemoteIpAddress?.ToString() ?? "-",
                audit.SessionId ?? "-", audit.Email is null ? "-" : EmailHash(audit.Email), audit.Detail ?? "-");
    }

    /// <summary>After routing: marks the request when its endpoint is audited.</summary>
    public static Task MarkAsync(HttpContext context, RequestDelegate next)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<AuditedAs>() is { } audited && RequestAudit.Of(context) is { } audit)
            audit.Endpoint = audited;
        return next(context);
    }

    /// <summary>The first 16 hexadecimal digits of the keyed hash of the case-folded address.</summary>
    internal string EmailHash(string email) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(email.Trim().ToLowerInvariant())))[..16];

    internal static string CodeOf(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "malformed",
        StatusCodes.Status401Unauthorized => "unauthorized",
        StatusCodes.Status409Conflict => "duplicate",
        StatusCodes.Status413PayloadTooLarge => "too_large",
        StatusCodes.Status422UnprocessableEntity => "implausible",
        StatusCodes.Status429TooManyRequests => "rate_limited",
        >= 500 => "unavailable",
        _ => "status_" + status,
    };

    [LoggerMessage(Level = LogLevel.Warning,
        Message = "Refused {Request} status={Status} reason={Reason} client={Client} session={SessionId} email_hmac={EmailHmac} detail={Detail}")]
    private partial void LogRefused(string request, int status, string reason, string client, string sessionId, string emailHmac, string detail);
}

internal static class AuditedEndpoints
{
    /// <summary>Refusals of these endpoints become audit lines; accepted and refused answers are counted under <paramref name="service"/>.</summary>
    public static TBuilder Audited<TBuilder>(this TBuilder builder, string service, string request)
        where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new AuditedAs(service, request));
}
