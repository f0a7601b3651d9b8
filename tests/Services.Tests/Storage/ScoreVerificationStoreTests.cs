/*
 * Runs one set of recording and verification tests against both score stores: the abstract class
 * holds the tests, and the two sealed classes at the end supply a SQLite or PostgreSQL backend.
 * Each test starts the services on a new database, posts scores over HTTP, then drives the store
 * directly by the session ids of those posts. Order matters within a session: the score is posted
 * first, ClaimReplayAsync then takes one recording for it, and SetVerifiedAsync settles that
 * recording once. Results are read back from the full board, the verified board and the list of
 * pending replays.
 */
using RuvevEzarKicking.Services.Storage;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Storage;

/// <summary>One recording per score, its outcome kept, and the board of verified scores, in both stores.</summary>
public abstract class ScoreVerificationStoreTests(Backend backend)
{
    /// <summary>
    /// No replay is run on these bytes here: the tests hand the verdict to SetVerifiedAsync
    /// themselves, so the content is arbitrary.
    /// </summary>
    private static readonly byte[] Recording = [0x52, 0x45, 0x56, 7];

    private async Task<ServicesUnderTest> StartAsync(TimeProvider? clock = null)
    {
        // Must come before NewDatabaseAsync, which needs a reachable server on PostgreSQL. Skip.If
        // throws, so a test that calls this needs SkippableFact to be reported as skipped and not
        // failed.
        Skip.If(backend.SkipReason is not null, backend.SkipReason);
        return await ServicesUnderTest.StartAsync(await backend.NewDatabaseAsync(), clock: clock);
    }

    private static async Task<string> PostAsync(ServicesUnderTest services, string name, string email, int score)
    {
        // The session id is chosen on the client's side, so it is known without reading the
        // answer; a refused post fails here and not in a later assertion.
        var post = services.NewPost(name, email, score);
        using var answer = await services.PostAsync(post);
        answer.EnsureSuccessStatusCode();
        return post.SessionId;
    }

    // a recording taken and its replay found to match
    private static async Task VerifyAsync(IScoreStore store, string session)
    {
        await store.ClaimReplayAsync(session, Recording, CancellationToken.None);
        // True is expected for the first outcome only, so calling this twice for one session
        // fails.
        Assert.True(await store.SetVerifiedAsync(session, true, CancellationToken.None));
    }

    [SkippableFact]
    public async Task A_score_takes_one_recording_and_is_verified_only_when_marked_so()
    {
        await using var services = await StartAsync();
        var store = services.Services.Store;
        var none = CancellationToken.None;
        var session = await PostAsync(services, "Ada", "ada@example.com", 7);

        Assert.Equal(ReplayClaimResult.NoScore, (await store.ClaimReplayAsync(Guid.NewGuid().ToString("D"), Recording, none)).Result);
        // The claim also hands back the posted score, 7.
        Assert.Equal(new ReplayClaim(ReplayClaimResult.Claimed, 7), await store.ClaimReplayAsync(session, Recording, none));
        Assert.Equal(ReplayClaimResult.AlreadyRecorded, (await store.ClaimReplayAsync(session, Recording, none)).Result);
        // A claim alone verifies nothing: the score stays on the full board with its flag false
        // and is missing from the verified one.
        Assert.False(Assert.Single(await store.GetLeaderboardAsync(10, none)).Verified);
        Assert.Empty(await store.GetVerifiedLeaderboardAsync(10, none));

        Assert.True(await store.SetVerifiedAsync(session, true, none));
        Assert.True(Assert.Single(await store.GetLeaderboardAsync(10, none)).Verified);
        // "is var e" matches whatever it is given; it only names the single entry so that three of
        // its properties can be compared as one tuple.
        Assert.Equal(("Ada", 7, true), Assert.Single(await store.GetVerifiedLeaderboardAsync(10, none)) is var e ? (e.UserName, e.Score, e.Verified) : default);
        // the outcome stands: the score cannot be recorded again
        Assert.Equal(ReplayClaimResult.AlreadyRecorded, (await store.ClaimReplayAsync(session, Recording, none)).Result);
        Assert.False(await store.SetVerifiedAsync(Guid.NewGuid().ToString("D"), true, none));
    }

    [SkippableFact]
    public async Task A_taken_recording_is_kept_with_its_score_until_one_outcome_settles_it()
    {
        // Time moves only through Advance, so the three claims below lie exactly one second apart.
        var clock = new ManualClock();
        await using var services = await StartAsync(clock);
        var store = services.Services.Store;
        var none = CancellationToken.None;
        // Posted in the order later, earlier, refused but claimed in the order earlier, later,
        // refused, so the pending list shows whether it is sorted by claim time or by posting.
        var later = await PostAsync(services, "Bo", "bo@example.com", 3);
        var earlier = await PostAsync(services, "Ada", "ada@example.com", 8);
        var refused = await PostAsync(services, "Cy", "cy@example.com", 1);
        // Cut to whole milliseconds, the precision expected back from the store: a clock reading
        // of 12.3456789 s is compared as 12.345 s.
        var took = DateTimeOffset.FromUnixTimeMilliseconds(clock.GetUtcNow().ToUnixTimeMilliseconds());
        await store.ClaimReplayAsync(earlier, [1, 2, 3], none);
        clock.Advance(TimeSpan.FromSeconds(1));
        await store.ClaimReplayAsync(later, Recording, none);
        clock.Advance(TimeSpan.FromSeconds(1));
        await store.ClaimReplayAsync(refused, [9], none);
        // a claim that is refused keeps nothing
        await store.ClaimReplayAsync(refused, [0], none);
        await store.ClaimReplayAsync(Guid.NewGuid().ToString("D"), [0], none);

        Assert.Equal(
            [new PendingReplay(earlier, 8, took), new PendingReplay(later, 3, took.AddSeconds(1)), new PendingReplay(refused, 1, took.AddSeconds(2))],
            await store.GetPendingReplaysAsync(none));
        Assert.Equal([1, 2, 3], await store.GetPendingRecordingAsync(earlier, none));
        // Still [9]: the second claim's [0] did not replace the first recording.
        Assert.Equal([9], await store.GetPendingRecordingAsync(refused, none));

        Assert.True(await store.SetVerifiedAsync(earlier, true, none));
        // the first outcome stands: a second instance settling the same recording changes nothing
        Assert.False(await store.SetVerifiedAsync(earlier, false, none));
        // A negative outcome settles a recording too, so this returns true and the score leaves
        // the pending list without reaching the verified board.
        Assert.True(await store.SetVerifiedAsync(later, false, none));
        Assert.Null(await store.GetPendingRecordingAsync(earlier, none));
        Assert.Equal([refused], (await store.GetPendingReplaysAsync(none)).Select(p => p.SessionId));
        Assert.Equal([("Ada", true)], (await store.GetVerifiedLeaderboardAsync(10, none)).Select(e => (e.UserName, e.Verified)));
        Assert.Equal(ReplayClaimResult.AlreadyRecorded, (await store.ClaimReplayAsync(later, Recording, none)).Result);
    }

    [SkippableFact]
    public async Task The_verified_board_ranks_each_players_best_verified_score_under_their_latest_nickname()
    {
        await using var services = await StartAsync();
        var store = services.Services.Store;
        var none = CancellationToken.None;
        var low = await PostAsync(services, "Bo", "bo@example.com", 5);
        await PostAsync(services, "Bo", "bo@example.com", 12);
        var ada = await PostAsync(services, "Ada", "ada@example.com", 9);
        // The capitals still mean the same player, so this post of 1 changes Bo's nickname but not
        // his best score.
        await PostAsync(services, "Bo the Boot", "BO@example.com", 1);
        foreach (var session in new[] { low, ada })
            await VerifyAsync(store, session);

        var board = await store.GetLeaderboardAsync(10, none);
        // Bo's 12 was never verified, so he leads here unverified; below, only his verified 5
        // counts and Ada's 9 passes it.
        Assert.Equal([("Bo the Boot", 12, false), ("Ada", 9, true)], board.Select(b => (b.UserName, b.Score, b.Verified)));
        var verified = await store.GetVerifiedLeaderboardAsync(10, none);
        Assert.Equal([("Ada", 9), ("Bo the Boot", 5)], verified.Select(b => (b.UserName, b.Score)));
    }

    [SkippableFact]
    public async Task The_verified_board_keeps_each_players_best_as_scores_are_verified_removed_and_erased()
    {
        await using var services = await StartAsync();
        var store = services.Services.Store;
        var none = CancellationToken.None;
        var five = await PostAsync(services, "Bo", "bo@example.com", 5);
        var twelve = await PostAsync(services, "Bo", "bo@example.com", 12);
        // Two equal scores of one player, verified in reverse order below, to show which of them
        // holds the place.
        var twelveLater = await PostAsync(services, "Bo", "bo@example.com", 12);
        var ada = await PostAsync(services, "Ada", "ada@example.com", 9);
        // The session id is included because name and score alone cannot tell the two twelves
        // apart.
        async Task<(string, int, string)[]> BoardAsync() =>
            [.. (await store.GetVerifiedLeaderboardAsync(10, none)).Select(e => (e.UserName, e.Score, e.SessionId))];

        await VerifyAsync(store, five);
        await VerifyAsync(store, twelveLater);
        await VerifyAsync(store, ada);
        Assert.Equal([("Bo", 12, twelveLater), ("Ada", 9, ada)], await BoardAsync());
        // a replay that fails verifies nothing
        var failed = await PostAsync(services, "Bo", "bo@example.com", 20);
        // Bo's 20 would top the board if a failed replay counted.
        await store.ClaimReplayAsync(failed, Recording, none);
        await store.SetVerifiedAsync(failed, false, none);
        // the same score verified later, but posted earlier, ranks as the earlier one
        await VerifyAsync(store, twelve);
        Assert.Equal([("Bo", 12, twelve), ("Ada", 9, ada)], await BoardAsync());

        // Removing the score that holds the place brings up the player's next best verified one:
        // the first 12, then the later 12, then 5, which puts Bo below Ada's 9.
        Assert.True(await store.RemoveScoreAsync(twelve, none));
        Assert.Equal([("Bo", 12, twelveLater), ("Ada", 9, ada)], await BoardAsync());
        Assert.True(await store.RemoveScoreAsync(twelveLater, none));
        Assert.Equal([("Ada", 9, ada), ("Bo", 5, five)], await BoardAsync());
        await store.ErasePlayerAsync("ADA@example.com ", none);
        Assert.Equal([("Bo", 5, five)], await BoardAsync());
        // With his last verified score gone Bo leaves the board, although his failed 20 was not
        // removed.
        Assert.True(await store.RemoveScoreAsync(five, none));
        Assert.Empty(await BoardAsync());
    }
}

/// <summary>
/// xUnit builds one backend for the class and passes it to the new instance made for each test; the
/// tests stay apart because each asks for its own database.
/// </summary>
public sealed class SqliteScoreVerificationStoreTests(SqliteBackend backend) : ScoreVerificationStoreTests(backend), IClassFixture<SqliteBackend>;

/// <summary>
/// The tests share one server, each in its own schema; the fixture drops the schemas after the last
/// test of the class.
/// </summary>
public sealed class PostgresScoreVerificationStoreTests(PostgresBackend backend) : ScoreVerificationStoreTests(backend), IClassFixture<PostgresBackend>;
