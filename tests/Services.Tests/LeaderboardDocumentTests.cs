/*
 * Reads the leaderboard over HTTP around score posts and small steps of a hand-driven clock, to
 * show that a kept copy of the document is never served stale. Two reads with nothing changed must
 * match, a post must show in the next read, and the passing of a second must change the end stamp
 * even when the entries stay the same. The steps build on one another, since the board keeps its
 * scores throughout.
 */
using System.Globalization;
using System.Net;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests;

/// <summary>The leaderboard document is written once and reused only while neither the board nor the second changes.</summary>
public sealed class LeaderboardDocumentTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 12:00:07.9 gives 12:00:07Z. The invariant culture
    /// matters because the colon in a format string stands for the culture's own time separator.
    /// </summary>
    private static string Stamp(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    [Fact]
    public async Task A_reused_document_still_follows_every_post_and_every_second()
    {
        var clock = new ManualClock();
        await using var services = await ServicesUnderTest.StartAsync(null, clock: clock);
        using var first = await services.PostAsync(services.NewPost("Ada", "ada@example.com", 5));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);

        var before = await services.Http.GetStringAsync(services.Services.LeaderboardUrl);
        // Neither the board nor the clock has moved since the last read, so the text must be
        // identical down to the stamps.
        Assert.Equal(before, await services.Http.GetStringAsync(services.Services.LeaderboardUrl));

        using var second = await services.PostAsync(services.NewPost("Bo", "bo@example.com", 8));
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        var afterPost = LeaderBoardData.Read(await services.Http.GetStringAsync(services.Services.LeaderboardUrl));
        // The board runs from high to low, so Bo with 8 comes before Ada with 5 although Ada
        // posted first.
        Assert.Equal(["Bo", "Ada"], afterPost.scores[0].users.Select(u => u.userName));
        Assert.Equal(8, afterPost.scores[0].score);

        // A post at 0.9 s into a second, then into the next second while that read is still fresh: the same entries, a new end stamp.
        var now = clock.GetUtcNow();
        // Moves the clock to 0.9 s within a second, never backwards. At a fraction of 0.25 s it
        // advances 0.65 s; at 0.95 s the difference is -0.05 s, so a second is added and it
        // advances 0.95 s, into the next second.
        clock.Advance(TimeSpan.FromMilliseconds(900) - TimeSpan.FromTicks(now.Ticks % TimeSpan.TicksPerSecond) +
                      (now.Ticks % TimeSpan.TicksPerSecond > TimeSpan.TicksPerMillisecond * 900 ? TimeSpan.FromSeconds(1) : TimeSpan.Zero));
        using var third = await services.PostAsync(services.NewPost("Cy", "cy@example.com", 1));
        Assert.Equal(HttpStatusCode.OK, third.StatusCode);
        var lateInSecond = LeaderBoardData.Read(await services.Http.GetStringAsync(services.Services.LeaderboardUrl));
        clock.Advance(TimeSpan.FromMilliseconds(200));
        var nextSecond = LeaderBoardData.Read(await services.Http.GetStringAsync(services.Services.LeaderboardUrl));
        Assert.Equal(Stamp(clock.GetUtcNow()), nextSecond.scores[0].sessionEnd);
        Assert.NotEqual(lateInSecond.scores[0].sessionEnd, nextSecond.scores[0].sessionEnd);
        Assert.Equal(["Bo", "Ada", "Cy"], nextSecond.scores[0].users.Select(u => u.userName));
    }
}
