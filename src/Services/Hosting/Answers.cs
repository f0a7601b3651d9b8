using Microsoft.AspNetCore.Http;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>Small JSON answers with a status and a plain reason.</summary>
internal static class Answers
{
    public static IResult Ok(string status) => Results.Json(new { status }, statusCode: StatusCodes.Status200OK);

    public static IResult Refuse(int statusCode, string error) =>
        Results.Json(new { error }, statusCode: statusCode);
}
