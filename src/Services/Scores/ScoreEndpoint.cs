/*
 * Takes a score post from its query and body to a stored entry, one check after another, the first
 * failure ending it with its own status code. Size, timestamp and body shape are settled first,
 * then the signature, then whether one match can reach the score. The store is asked only after
 * that, first for a ban and then to add the entry.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Scores;

/// <summary>Accepts a signed score post and stores it.</summary>
internal sealed class ScoreEndpoint(IScoreStore store, SigningKeyRing signingKeys, MatchRules rules, TimeProvider clock)
{
    /// <summary>
    /// Both ends are inclusive: with the server at 1000, timestamps 700 to 1300 pass, 699 and 1301
    /// do not.
    /// </summary>
    public const int MaxClockSkewSeconds = 300;

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var ct = context.RequestAborted;
        // Refused before anything else, so an oversized post costs no reading.
        if (BodyLimit.IsAnnouncedTooLarge(context))
            return Answers.Refuse(StatusCodes.Status413PayloadTooLarge, "too_large", BodyLimit.TooLarge);

        var ts = request.Query["ts"];
        var sign = request.Query["sign"];
        if (ts.Count != 1 || sign.Count != 1 || !TryTimestamp(ts[0], out var seconds))
            return Answers.Refuse(StatusCodes.Status401Unauthorized, "no_signature", "The post has no valid ts and sign.");
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        // Compared without subtracting the two: far-off timestamps would overflow.
        if (seconds < now - MaxClockSkewSeconds || seconds > now + MaxClockSkewSeconds)
            return Answers.Refuse(StatusCodes.Status401Unauthorized, "timestamp", "The timestamp is too far from the server's clock.");

        // A body that got past the announced size can still end here: null gives the same 413.
        var body = await BodyLimit.ReadAsync(request, ct);
        if (body is null)
            return Answers.Refuse(StatusCodes.Status413PayloadTooLarge, "too_large", BodyLimit.TooLarge);
        var submission = ScoreSubmission.TryParse(body, out var error);
        if (submission is null)
            return Answers.Refuse(StatusCodes.Status400BadRequest, "malformed", error);
        RequestAudit.Of(context)?.Identify(submission.SessionId, submission.UserEmail);

        // The digest covers the timestamp's text as sent, so ts[0] goes in rather than the parsed
        // number.
        if (!signingKeys.Verifies(sign[0], submission, ts[0]!))
            return Answers.Refuse(StatusCodes.Status401Unauthorized, "signature", "The signature does not match.");
        // Only a genuine post is judged on its score: a forged one learns nothing about the bound.
        if (rules.Implausible(submission.Score) is { } implausible)
            return Answers.Refuse(StatusCodes.Status422UnprocessableEntity, "implausible", implausible);

        if (await store.IsBannedAsync(submission.UserEmail, CancellationToken.None))
            return Answers.Refuse(StatusCodes.Status403Forbidden, "This e-mail address may not post scores.");

        // Lower-cased only now, since the signature covers the id as posted; ids differing only in
        // case then count as one session.
        var entry = new ScoreEntry(submission.SessionId.ToLowerInvariant(), submission.UserName,
            submission.UserEmail, submission.Score, clock.GetUtcNow());
        // The store's add itself decides on duplicates; no lookup precedes it.
        if (!await store.TryAddScoreAsync(entry, CancellationToken.None))
            return Answers.Refuse(StatusCodes.Status409Conflict, "duplicate", "This session id has already been posted.");
        return Answers.Ok("stored");
    }

    /// <summary>
    /// Printing the number back must give the same text, so "+5" and "007" parse but are refused.
    /// </summary>
    private static bool TryTimestamp(string? text, out long seconds) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seconds) &&
        seconds.ToString(CultureInfo.InvariantCulture) == text;
}
