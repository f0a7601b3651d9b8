using Microsoft.AspNetCore.Http;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>The services' answers: a small JSON status when all is well, problem details (RFC 7807) when not.</summary>
internal static class Answers
{
    public static IResult Ok(string status) => Results.Json(new { status }, statusCode: StatusCodes.Status200OK);

    /// <summary>A refusal whose <c>detail</c> is the plain reason; the game logs the body as it comes.</summary>
    public static IResult Refuse(int statusCode, string reason) => Refuse(statusCode, RequestAuditor.CodeOf(statusCode), reason);

    /// <summary>As <see cref="Refuse(int, string)"/>, with the short code the audit line and the metrics name it by.</summary>
    public static IResult Refuse(int statusCode, string code, string reason) => new Refusal(statusCode, code, reason);

    private sealed class Refusal(int statusCode, string code, string reason) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            RequestAudit.Of(httpContext)?.Refused(code, reason);
            return Results.Problem(detail: reason, statusCode: statusCode).ExecuteAsync(httpContext);
        }
    }
}
