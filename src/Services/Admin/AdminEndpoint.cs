/*
 * Turns moderation requests into calls on the score store and shapes the outcome as an HTTP
 * answer. Reads return JSON built from the store's records; changes return a short status or
 * counts, or a refusal made by Answers. Reads stop when their caller goes away, while changes pass
 * CancellationToken.None, so a moderator who closes the page does not cancel one halfway.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Leaderboard;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Admin;

/// <summary>What moderators can do: see the leaderboard with addresses, remove a score, ban, unban and erase.</summary>
internal sealed class AdminEndpoint(IScoreStore store)
{
    public async Task<IResult> LeaderboardAsync(CancellationToken ct)
    {
        var players = await store.GetRankedPlayersAsync(LeaderboardEndpoint.MaxEntries, ct);
        // The rank is the position in the store's order, so the first player gets 1, and equal
        // scores still get consecutive ranks.
        return Results.Json(new
        {
            players = players.Select((p, i) => new
            {
                rank = i + 1,
                userName = p.UserName,
                userEmail = p.UserEmail,
                score = p.Score,
                sessionId = p.SessionId,
                receivedAt = Stamp(p.ReceivedAt),
            }),
        });
    }

    public async Task<IResult> BansAsync(CancellationToken ct)
    {
        var bans = await store.GetBansAsync(ct);
        return Results.Json(new { bans = bans.Select(b => new { userEmail = b.UserEmail, bannedAt = Stamp(b.BannedAt) }) });
    }

    public async Task<IResult> BanAsync(string? email)
    {
        if (string.IsNullOrWhiteSpace(email))
            return NoEmail();
        // A repeated ban also answers 200; admin.js tells the two cases apart by the exact text
        // "banned".
        return Answers.Ok(await store.BanAsync(email, CancellationToken.None) ? "banned" : "already banned");
    }

    public async Task<IResult> UnbanAsync(string? email)
    {
        if (string.IsNullOrWhiteSpace(email))
            return NoEmail();
        // Unlike a repeated ban, lifting a ban that does not exist is refused with 404.
        return await store.UnbanAsync(email, CancellationToken.None)
            ? Answers.Ok("unbanned")
            : Answers.Refuse(StatusCodes.Status404NotFound, "This address is not banned.");
    }

    public async Task<IResult> RemoveScoreAsync(string sessionId) =>
        await store.RemoveScoreAsync(sessionId.ToLowerInvariant(), CancellationToken.None)
            ? Answers.Ok("removed")
            : Answers.Refuse(StatusCodes.Status404NotFound, "No score has this session id.");

    public async Task<IResult> EraseAsync(string? email)
    {
        if (string.IsNullOrWhiteSpace(email))
            return NoEmail();
        // The answer is 200 even when both counts are zero.
        var erased = await store.ErasePlayerAsync(email, CancellationToken.None);
        return Results.Json(new { status = "erased", scores = erased.Scores, bestEntries = erased.BestEntries });
    }

    private static IResult NoEmail() =>
        Answers.Refuse(StatusCodes.Status400BadRequest, "The request names no e-mail address (?email=...).");

    /// <summary>
    /// Converts to UTC first because the Z is a quoted literal: 14:30:05 at +02:00 ends in
    /// T12:30:05Z. Fractions of a second are dropped, and the invariant culture keeps the calendar
    /// and separators the same on every machine.
    /// </summary>
    private static string Stamp(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
