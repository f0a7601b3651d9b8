using System.Globalization;
using Microsoft.AspNetCore.Http;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Scores;

/// <summary>Accepts a signed score post and stores it.</summary>
internal sealed class ScoreEndpoint(IScoreStore store, string signingKey, TimeProvider clock)
{
    public const int MaxClockSkewSeconds = 300;

    public async Task HandleAsync(HttpContext context) => await (await DecideAsync(context)).ExecuteAsync(context);

    internal async Task<IResult> DecideAsync(HttpContext context)
    {
        var request = context.Request;
        var ct = context.RequestAborted;
        if (request.ContentLength > LimitedBody.MaxBytes)
            return Answers.Refuse(StatusCodes.Status413PayloadTooLarge, "The body is larger than 16 KiB.");

        var ts = request.Query["ts"];
        var sign = request.Query["sign"];
        if (ts.Count != 1 || sign.Count != 1 || !TryTimestamp(ts[0], out var seconds))
            return Answers.Refuse(StatusCodes.Status401Unauthorized, "The post has no valid ts and sign.");
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (Math.Abs(seconds - now) > MaxClockSkewSeconds)
            return Answers.Refuse(StatusCodes.Status401Unauthorized, "The timestamp is too far from the server's clock.");

        var body = await LimitedBody.ReadAsync(request, ct);
        if (body is null)
            return Answers.Refuse(StatusCodes.Status413PayloadTooLarge, "The body is larger than 16 KiB.");
        var submission = ScoreSubmission.TryParse(body.Value, out var error);
        if (submission is null)
            return Answers.Refuse(StatusCodes.Status400BadRequest, error);

        if (!ScoreSignature.Matches(sign[0], ScoreSignature.Digest(submission, signingKey, ts[0]!)))
            return Answers.Refuse(StatusCodes.Status401Unauthorized, "The signature does not match.");

        var entry = new ScoreEntry(submission.SessionId.ToLowerInvariant(), submission.UserName,
            submission.UserEmail, submission.Score, clock.GetUtcNow());
        if (!await store.TryAddScoreAsync(entry, CancellationToken.None))
            return Answers.Refuse(StatusCodes.Status409Conflict, "This session id has already been posted.");
        return Answers.Ok("stored");
    }

    private static bool TryTimestamp(string? text, out long seconds) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seconds) &&
        seconds.ToString(CultureInfo.InvariantCulture) == text;
}
