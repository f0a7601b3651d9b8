using Microsoft.AspNetCore.Http;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>The services' answers: a small JSON status when all is well, problem details (RFC 7807) when not.</summary>
internal static class Answers
{
    public static IResult Ok(string status) => Results.Json(new { status }, statusCode: StatusCodes.Status200OK);

    /// <summary>A refusal whose <c>detail</c> is the plain reason; the game logs the body as it comes.</summary>
    public static IResult Refuse(int statusCode, string reason) => Results.Problem(detail: reason, statusCode: statusCode);
}
