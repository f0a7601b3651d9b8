/*
 * Follows a match recording from the game through its signed upload and the replay on a worker to
 * the verified flag on the leaderboard. PlayedMatch plays one match with a bot, and the tests
 * reuse its recording under new session ids; a score has to be posted before its recording can be
 * uploaded. An upload is answered before its replay has run, so tests await the session's outcome
 * before they read the board. The restart tests start services twice on one database, and
 * HeldOutcomes blocks a worker at the store to keep recordings queued.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Reflection;
using System.Text.Json;
using RuvevEzarKicking.App;
using RuvevEzarKicking.Bot;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Replay;
using RuvevEzarKicking.Services.Replays;
using RuvevEzarKicking.Services.Storage;
using RuvevEzarKicking.Services.Tests.Hosting;
using RuvevEzarKicking.Services.Tests.Proof;
using RuvevEzarKicking.Services.Tests.Support;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Services.Tests.Replays;

/// <summary>One short match a bot played against the services, which sent its recording after its score.</summary>
public sealed class PlayedMatch : IAsyncLifetime
{
    public const string Key = "ReplaySigningKey-0123456789abcdefghijklm";
    /// <summary>
    /// The services, the direct call to the verifier and the killed process are all given this
    /// length, so the replays run under the rules of the recorded match.
    /// </summary>
    public const int MatchSeconds = 6;

    /// <summary>
    /// The null! values here are filled by InitializeAsync, which xunit awaits before it runs a
    /// test of the class.
    /// </summary>
    internal InProcessServices Services { get; private set; } = null!;
    public MatchRecording Recording { get; private set; } = null!;
    public int Score { get; private set; }
    public string SessionId { get; private set; } = "";
    public string UploadAnswer { get; private set; } = "";

    /// <summary>
    /// Returns a new object on each call, so StartOnAsync can change its copy without touching the
    /// fixture's options.
    /// </summary>
    internal static ServicesOptions Options(bool verifiedOnly = false) =>
        new() { SigningKey = Key, MatchSeconds = MatchSeconds, ReplayWorkers = 2, VerifiedOnly = verifiedOnly };

    public async Task InitializeAsync()
    {
        // The services come first, because the game's settings are filled with their addresses
        // below.
        Services = await InProcessServices.StartAsync(Options());
        // The fixture learns from captured log lines when the upload has been answered and which
        // session id was used.
        var log = new CapturingLogSink();
        var context = new GameContext(new GameLog(log));
        var folder = Directory.CreateTempSubdirectory("replay-upload-").FullName;
        var settings = new BuildSettings { signingKey = Key };
        settings.UseServicesAt(Services.Services.Addresses);
        // The name and email are in the preferences before the app is created with them.
        var prefs = PreferenceStore.InFolder(folder, context.Log);
        prefs.SetString("username", "Recorded");
        prefs.SetString("email", "recorded@example.com");
        using var app = GameApp.Create(new GameAppOptions
        {
            DataFolder = folder, Settings = settings, ScreenWidth = 540, ScreenHeight = 960, Seed = 4, Context = context,
        }, prefs);
        var bot = app.Scene.CreateObject("Bot").AddComponent(new AutoPlayer { TargetMatches = 1, Seed = 2, SwipeInterval = 30 });
        var clock = Stopwatch.StartNew();
        // The match ending is not enough: the upload is answered later, so the loop also waits for
        // its log line. Each tick is a sixtieth of a second of game time, 360 ticks for six
        // seconds, however fast the loop runs. The stopwatch measures real time and only stops a
        // hang.
        while (!bot.Finished || !log.Lines.Any(l => l.StartsWith("Recording upload", StringComparison.Ordinal)))
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("The bot's match and its upload did not finish.");
            app.Tick(1f / 60f);
        }
        // Read while the app is still alive; its using declaration disposes it when this method
        // ends.
        var recorder = MatchRecorder.Instance!;
        Recording = recorder.LastRecording!;
        Score = recorder.LastScore;
        // The game logs the score post as JSON, and the session id is taken from there. Single
        // throws when there is no such line or more than one, so the fixture fails instead of
        // picking a wrong session.
        var post = JsonDocument.Parse(log.Lines.Single(l => l.StartsWith("{\"user\": {", StringComparison.Ordinal)));
        SessionId = post.RootElement.GetProperty("user").GetProperty("sessionId").GetString()!;
        UploadAnswer = log.Lines.Single(l => l.StartsWith("Recording upload", StringComparison.Ordinal));
        await Task.CompletedTask;
    }

    public async Task DisposeAsync() => await Services.DisposeAsync();
}

/// <summary>
/// Both fixtures are created once and shared by the tests of the class, while xunit makes a new
/// instance of the class, and so a new folder, for each test.
/// </summary>
public sealed class ReplayUploadTests(PlayedMatch match, PostgresBackend postgres) : IClassFixture<PlayedMatch>, IClassFixture<PostgresBackend>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("replay-store-").FullName;

    /// <summary>
    /// Serialized again on each read, so a test that alters its bytes cannot affect another.
    /// </summary>
    private byte[] MatchBytes => MatchRecordingFormat.Write(match.Recording);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A --db value for a fresh store that outlives the services started on it.</summary>
    private async Task<string> NewStoreAsync(string kind)
    {
        // A random file name gives each call a store of its own, even within one test. The
        // returned value can be used for several starts.
        if (kind == "sqlite")
            return ScoreStoreFactory.SqlitePrefix + Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".db");
        // Skip.If ends the test by throwing, which only a skippable test reports as skipped. The
        // plain facts here therefore ask for sqlite only.
        Skip.If(postgres.SkipReason is not null, postgres.SkipReason);
        return (await postgres.NewDatabaseAsync())!;
    }

    /// <summary>
    /// The db value decides which store is opened, so calling this twice with the same value acts
    /// as a restart. The wrapper lets a test put its own store in front of the real one.
    /// </summary>
    private static Task<InProcessServices> StartOnAsync(string db, int workers = 2, Func<IScoreStore, IScoreStore>? wrap = null,
        Action<string>? log = null)
    {
        var options = PlayedMatch.Options();
        options.Db = db;
        options.ReplayWorkers = workers;
        options.StoreWrapper = wrap;
        // long enough that no replay here runs out of it
        options.ReplayBudget = TimeSpan.FromHours(1);
        if (log is not null)
            options.LogSink = (_, line) => log(line);
        return InProcessServices.StartAsync(options);
    }

    /// <summary>
    /// Builds a correctly signed upload unless told otherwise; the optional arguments each spoil
    /// one thing. The signature covers the session id, the digest of the body, the key and the
    /// timestamp.
    /// </summary>
    private static HttpRequestMessage Upload(string replayUrl, string sessionId, byte[] body, string key = PlayedMatch.Key,
        long? timestamp = null, Func<string, string>? sign = null)
    {
        var ts = (timestamp ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToString(CultureInfo.InvariantCulture);
        // Signed over the bytes actually sent, so a damaged body still carries a matching
        // signature and has to be refused for its content.
        var signature = ReplaySigning.Sign(sessionId, ReplaySigning.BodyDigest(body), key, ts);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return new HttpRequestMessage(HttpMethod.Post, $"{replayUrl}?session={sessionId}&ts={ts}&sign={(sign ?? (s => s))(signature)}") { Content = content };
    }

    /// <summary>
    /// The returned session id ties a later recording to this score. The email is derived from the
    /// name, so different names also count as different players' addresses.
    /// </summary>
    private static async Task<string> PostScoreAsync(InProcessServices services, int score, string name = "Uploader")
    {
        var post = ScorePost.New(name, name.ToLowerInvariant() + "@example.com", score);
        using var answer = await services.Http.SendAsync(post.Request(services.Services.ScoreUrl, PlayedMatch.Key));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return post.SessionId;
    }

    private static async Task<JsonElement[]> BoardAsync(InProcessServices services)
    {
        using var doc = JsonDocument.Parse(await services.Http.GetStringAsync(services.Services.LeaderboardUrl));
        // Clone is needed because elements stop being readable once their document is disposed,
        // and ToArray makes the copies before that happens.
        return doc.RootElement.GetProperty("scores")[0].GetProperty("users").EnumerateArray().Select(u => u.Clone()).ToArray();
    }

    [Fact]
    public async Task The_game_sends_its_recording_after_the_score_and_the_replay_verifies_it()
    {
        Assert.Contains("accepted", match.UploadAnswer);
        // a seeded game still makes a random version-4 session id: a repeated one would be refused
        Assert.Equal('4', match.SessionId[14]);
        // The outcome is true only for a verified score. Awaiting it first keeps the board from
        // being read before the replay has finished.
        Assert.True(await match.Services.Services.Replays.Outcome(match.SessionId)!);
        var mine = (await BoardAsync(match.Services)).Single(u => u.GetProperty("sessionID").GetString() == match.SessionId);
        Assert.True(mine.GetProperty("verified").GetBoolean());
        Assert.Equal(match.Score, mine.GetProperty("score").GetProperty("score").GetInt32());
    }

    /// <summary>
    /// The first text selects the case in the test's switch and the second must occur in the
    /// verifier's reason, so renaming a case means changing both places.
    /// </summary>
    public static TheoryData<string, string> Absurd() => new()
    {
        { "frames of no time", "ends before its match does" },
        { "every frame a long stall", "runs past the match" },
        { "no time to replay in", "did not finish within" },
    };

    [Theory]
    [MemberData(nameof(Absurd))]
    public void A_well_formed_but_absurd_recording_is_not_verified_and_the_verifier_says_why(string what, string reason)
    {
        var frames = match.Recording.Frames;
        // With a zero DeltaTime the replay's clock stands still and the frames run out before the
        // match ends. Frames of the longest allowed length, at most 2000 of them, overshoot it
        // instead. The last case leaves the recording alone and takes away the time to replay it.
        var recording = what switch
        {
            "frames of no time" => match.Recording with { Frames = frames.Select(f => f with { DeltaTime = 0f }).ToArray() },
            "every frame a long stall" => match.Recording with { Frames = frames.Select(f => f with { DeltaTime = MatchRecordingFormat.MaxFrameSeconds }).Take(2000).ToArray() },
            _ => match.Recording,
        };
        var budget = what == "no time to replay in" ? TimeSpan.Zero : TimeSpan.FromMinutes(1);
        var rules = new ReplayRules(PlayedMatch.MatchSeconds, 1);
        // The verifier is called directly with the match's true score, so a wrong score cannot be
        // the cause. A bad recording gives false and a reason, not an exception.
        Assert.False(ReplayVerifier.Verify(recording, match.Score, rules, budget, CancellationToken.None, out var why));
        Assert.Contains(reason, why);
    }

    public static TheoryData<string, HttpStatusCode> Refusals() => new()
    {
        { "no score with that session", HttpStatusCode.NotFound },
        { "signed with another key", HttpStatusCode.Unauthorized },
        { "signed in capitals", HttpStatusCode.Unauthorized },
        { "stale", HttpStatusCode.Unauthorized },
        { "truncated", HttpStatusCode.BadRequest },
        { "another build", HttpStatusCode.BadRequest },
        { "over the limit", HttpStatusCode.RequestEntityTooLarge },
    };

    /// <summary>
    /// Runs on the fixture's shared services, so each case posts a score of its own and works only
    /// with that session.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_upload_answers_its_status_and_leaves_the_score_open_for_a_good_one(string what, HttpStatusCode status)
    {
        var services = match.Services;
        var url = services.Services.Addresses.ReplayUrl;
        var session = await PostScoreAsync(services, match.Score, "Refused" + Math.Abs(what.GetHashCode()));
        var bytes = MatchRecordingFormat.Write(match.Recording);
        // The truncated recording and the one from another build are signed after the change, so
        // their signatures match and the answer is 400, not 401. The stale one is signed correctly
        // for a time 3600 seconds ago.
        using var request = what switch
        {
            "no score with that session" => Upload(url, Guid.NewGuid().ToString("D"), bytes),
            "signed with another key" => Upload(url, session, bytes, key: ScoreSigning.DemoKey),
            "signed in capitals" => Upload(url, session, bytes, sign: s => s.ToUpperInvariant()),
            "stale" => Upload(url, session, bytes, timestamp: DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 3600),
            "truncated" => Upload(url, session, bytes[..^7]),
            "another build" => Upload(url, session, MatchRecordingFormat.Write(match.Recording with { BuildId = "0.1+feed" })),
            _ => Upload(url, session, new byte[MatchRecordingFormat.MaxBytes + 1]),
        };
        // an oversized body is refused before it is read; the client holds it back until asked
        request.Headers.ExpectContinue = true;
        using var answer = await services.Http.SendAsync(request);
        Assert.Equal(status, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);

        // A refused upload must not use up the session's one claim, so the intact recording is
        // still accepted for the same score.
        using var good = await services.Http.SendAsync(Upload(url, session, bytes));
        Assert.Equal(HttpStatusCode.Accepted, good.StatusCode);
        // An accepted recording claims its session for good, so even the identical bytes are
        // answered with a conflict.
        using var again = await services.Http.SendAsync(Upload(url, session, bytes));
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.True(await services.Services.Replays.Outcome(session)!);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Recordings_accepted_just_before_the_services_stop_are_replayed_and_verified_after_the_restart(string kind)
    {
        var db = await NewStoreAsync(kind);
        var sessions = new List<string>();
        // Leaving this block disposes the services straight after the last upload. With a single
        // worker for four recordings, some may still be waiting for their replay.
        await using (var services = await StartOnAsync(db, workers: 1))
        {
            for (var i = 0; i < 4; i++)
            {
                var session = await PostScoreAsync(services, match.Score, "Late" + i);
                using var answer = await services.Http.SendAsync(Upload(services.Services.Addresses.ReplayUrl, session, MatchBytes));
                Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
                sessions.Add(session);
            }
        }

        await using var again = await StartOnAsync(db);
        await AssertVerifiedAfterTheirReplaysAsync(again, sessions, "an accepted recording was lost at the stop");
        // A settled recording is no longer pending, so an empty list means a further start would
        // have nothing to replay.
        Assert.Empty(await again.Services.Store.GetPendingReplaysAsync(CancellationToken.None));
    }

    // Those a first run settled before it ended are not replayed again: only the others have an outcome to wait for.
    private static async Task AssertVerifiedAfterTheirReplaysAsync(InProcessServices services, List<string> sessions, string lost)
    {
        foreach (var session in sessions)
            if (services.Services.Replays.Outcome(session) is { } outcome)
                Assert.True(await outcome.WaitAsync(Patience.Limit));
        // Read only after the awaited outcomes. The flags on the board also cover sessions settled
        // in the earlier run, which have no outcome in this one.
        var board = await BoardAsync(services);
        Assert.All(sessions, session => Assert.True(
            board.Single(u => u.GetProperty("sessionID").GetString() == session).GetProperty("verified").GetBoolean(), lost));
    }

    [Fact]
    public async Task Stopping_waits_for_no_queued_recording_and_the_next_start_replays_every_one()
    {
        var db = await NewStoreAsync("sqlite");
        // Completed by the wrapped store when a worker first tries to save an outcome, which tells
        // the test that the worker is now stuck.
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sessions = new List<string>();
        // Not declared with await using, because the test has to time the disposal itself.
        var services = await StartOnAsync(db, workers: 1, wrap: inner => HeldOutcomes.Around(inner, held));
        for (var i = 0; i < 5; i++)
        {
            var session = await PostScoreAsync(services, match.Score, "Queued" + i);
            using var answer = await services.Http.SendAsync(Upload(services.Services.Addresses.ReplayUrl, session, MatchBytes));
            Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
            sessions.Add(session);
        }
        // the one worker has replayed the first and waits on the store; the rest wait behind it
        await held.Task.WaitAsync(Patience.Limit);
        // Fetched before the stop, so the same tasks can be examined after the services are gone.
        var outcomes = sessions.Select(s => services.Services.Replays.Outcome(s)!).ToList();

        // with a budget of an hour a stop that drained the queue would not come back here
        await services.DisposeAsync().AsTask().WaitAsync(Patience.Limit);

        // This includes the first recording: its replay had run, but its outcome was never saved.
        Assert.All(outcomes, o => Assert.True(o.IsCanceled));
        await using var again = await StartOnAsync(db);
        // As no outcome reached the store, all five are still pending and the second start must
        // give each a new one. This time the store is not wrapped, so they can be settled.
        foreach (var session in sessions)
            Assert.True(await again.Services.Replays.Outcome(session)!.WaitAsync(Patience.Limit));
    }

    [Fact]
    public async Task A_kept_recording_this_build_cannot_replay_is_settled_not_verified_at_the_start_and_not_tried_again()
    {
        var db = await NewStoreAsync("sqlite");
        var none = CancellationToken.None;
        string otherBuild, damaged, good;
        await using (var services = await StartOnAsync(db))
        {
            otherBuild = await PostScoreAsync(services, match.Score, "OtherBuild");
            damaged = await PostScoreAsync(services, match.Score, "Damaged");
            good = await PostScoreAsync(services, match.Score, "Good");
            // as an earlier build kept them: the store takes any bytes, this build's upload would refuse them
            var store = services.Services.Store;
            // Claimed directly in the store, past the checks of the upload, so the next start is
            // what finds these three pending and has to deal with them.
            await store.ClaimReplayAsync(otherBuild, MatchRecordingFormat.Write(match.Recording with { BuildId = "0.1+feed" }), none);
            await store.ClaimReplayAsync(damaged, MatchBytes[..^7], none);
            await store.ClaimReplayAsync(good, MatchBytes, none);
        }

        var lines = new ConcurrentQueue<string>();
        await using (var again = await StartOnAsync(db, log: lines.Enqueue))
        {
            // The outcome completes as false instead of failing, so an unreadable recording does
            // not stop the good one behind it.
            Assert.False(await again.Services.Replays.Outcome(otherBuild)!.WaitAsync(Patience.Limit));
            Assert.False(await again.Services.Replays.Outcome(damaged)!.WaitAsync(Patience.Limit));
            Assert.True(await again.Services.Replays.Outcome(good)!.WaitAsync(Patience.Limit));
            Assert.Empty(await again.Services.Store.GetPendingReplaysAsync(none));
        }
        // Checked after the services have stopped, when their log is complete. The line must name
        // the session, and here also the build that made the recording.
        Assert.Contains(lines, l => l.Contains(otherBuild) && l.Contains("cannot be replayed any more") && l.Contains("0.1+feed"));
        Assert.Contains(lines, l => l.Contains(damaged) && l.Contains("cannot be replayed any more"));

        await using var third = await StartOnAsync(db);
        // No outcome exists because the previous start settled this recording, so it is not queued
        // again.
        Assert.Null(third.Services.Replays.Outcome(otherBuild));
        // Keyed by user name, which works because the store is new and the three names differ; a
        // repeated name would throw.
        var verified = (await BoardAsync(third)).ToDictionary(u => u.GetProperty("userName").GetString()!, u => u.GetProperty("verified").GetBoolean());
        Assert.Equal((true, false, false), (verified["Good"], verified["Damaged"], verified["OtherBuild"]));
    }

    [Fact]
    public async Task Recordings_accepted_before_a_kill_9_are_replayed_and_verified_after_the_restart()
    {
        var dataDir = Path.Combine(_folder, "killed");
        var keyFile = Path.Combine(_folder, "key.txt");
        await File.WriteAllTextAsync(keyFile, PlayedMatch.Key);
        var sessions = new List<string>();
        using var http = new HttpClient();
        // The match length has to be passed on the command line, since the separate process does
        // not share the options object used elsewhere.
        using (var killed = await ServicesProcess.StartAsync(dataDir, keyFile, "--match-seconds", PlayedMatch.MatchSeconds.ToString(CultureInfo.InvariantCulture)))
        {
            var replayUrl = killed.BaseAddress + "ruvevezar/api/replay";
            for (var i = 0; i < 6; i++)
            {
                var post = ScorePost.New("Killed" + i, $"killed{i}@example.com", match.Score);
                // The score is answered before its recording is sent, because an upload for an
                // unknown session gets 404.
                using (var scored = await http.SendAsync(post.Request(killed.ScoreUrl, PlayedMatch.Key)))
                    Assert.Equal(HttpStatusCode.OK, scored.StatusCode);
                using var answer = await http.SendAsync(Upload(replayUrl, post.SessionId, MatchBytes));
                Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
                sessions.Add(post.SessionId);
            }
            // Comes straight after the last 202, so nothing more than the acceptance itself
            // protects recordings still waiting.
            killed.KillHard();
        }

        // The second start runs inside the test, on the database file the killed process left
        // under its default name in the data folder.
        await using var again = await StartOnAsync(ScoreStoreFactory.SqlitePrefix + Path.Combine(dataDir, ScoreStoreFactory.DefaultFileName));
        await AssertVerifiedAfterTheirReplaysAsync(again, sessions, "an accepted recording was lost with the process");
    }

    [Fact]
    public async Task A_score_its_match_does_not_replay_to_stays_unverified_and_the_verified_board_leaves_it_out()
    {
        await using var services = await InProcessServices.StartAsync(PlayedMatch.Options(verifiedOnly: true));
        var bytes = MatchRecordingFormat.Write(match.Recording);
        var honest = await PostScoreAsync(services, match.Score, "Honest");
        // any other score than the match's own, within what one match can reach
        var inflated = await PostScoreAsync(services, match.Score == 0 ? 1 : match.Score - 1, "Inflated");
        var unrecorded = await PostScoreAsync(services, 0, "Unrecorded");
        // Both sessions get the same bytes, so the posted score is the only thing that can make
        // their outcomes differ.
        foreach (var session in new[] { honest, inflated })
        {
            using var answer = await services.Http.SendAsync(Upload(services.Services.Addresses.ReplayUrl, session, bytes));
            Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
        }
        Assert.True(await services.Services.Replays.Outcome(honest)!);
        Assert.False(await services.Services.Replays.Outcome(inflated)!);
        // Null means that no recording was handed in, as distinct from false for one that failed
        // its replay.
        Assert.Null(services.Services.Replays.Outcome(unrecorded));

        var board = await BoardAsync(services);
        // Single also proves that both other scores are absent, the failed one and the one without
        // a recording.
        var only = Assert.Single(board);
        Assert.Equal(("Honest", true), (only.GetProperty("userName").GetString(), only.GetProperty("verified").GetBoolean()));
    }
}

/// <summary>A store whose outcomes never come: each one waits until it is cancelled, as on a store that stopped answering.</summary>
public class HeldOutcomes : DispatchProxy
{
    /// <summary>
    /// Set by Around after creation, because DispatchProxy.Create builds the object through a
    /// parameterless constructor and takes no arguments.
    /// </summary>
    private IScoreStore _inner = null!;
    private TaskCompletionSource _held = null!;

    public static IScoreStore Around(IScoreStore inner, TaskCompletionSource held)
    {
        // The created object implements the store interface and also derives from this class, so
        // the cast reaches the two fields of the same object.
        var proxy = Create<IScoreStore, HeldOutcomes>();
        var control = (HeldOutcomes)(object)proxy;
        control._inner = inner;
        control._held = held;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        // Only saving an outcome is held back; other calls go through, so scores and uploads work
        // as usual. The token is taken by position, so it must stay the third parameter of
        // SetVerifiedAsync.
        if (targetMethod?.Name == nameof(IScoreStore.SetVerifiedAsync))
            return HoldAsync((CancellationToken)args![2]!);
        try
        {
            return targetMethod!.Invoke(_inner, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the real store throws. Throwing the inner exception lets
            // callers catch the type they expect.
            throw e.InnerException;
        }
    }

    private async Task<bool> HoldAsync(CancellationToken ct)
    {
        // Signals before waiting, so the test knows the worker has arrived. TrySetResult tolerates
        // later calls, where SetResult would throw.
        _held.TrySetResult();
        // Ends only when the token is cancelled, and then by throwing, so the return below is
        // never reached.
        await Task.Delay(Timeout.Infinite, ct);
        return false;
    }
}
