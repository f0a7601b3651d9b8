using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using RuvevEzarKicking.App;
using RuvevEzarKicking.Bot;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Replay;
using RuvevEzarKicking.Services.Replays;
using RuvevEzarKicking.Services.Tests.Hosting;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Replays;

/// <summary>One short match a bot played against the services, which sent its recording after its score.</summary>
public sealed class PlayedMatch : IAsyncLifetime
{
    public const string Key = "ReplaySigningKey-0123456789abcdefghijklm";
    public const int MatchSeconds = 6;

    internal InProcessServices Services { get; private set; } = null!;
    public MatchRecording Recording { get; private set; } = null!;
    public int Score { get; private set; }
    public string SessionId { get; private set; } = "";
    public string UploadAnswer { get; private set; } = "";

    internal static ServicesOptions Options(bool verifiedOnly = false) =>
        new() { SigningKey = Key, MatchSeconds = MatchSeconds, ReplayWorkers = 2, VerifiedOnly = verifiedOnly };

    public async Task InitializeAsync()
    {
        Services = await InProcessServices.StartAsync(Options());
        var log = new CapturingLogSink();
        var context = new GameContext(new GameLog(log));
        var folder = Directory.CreateTempSubdirectory("replay-upload-").FullName;
        var settings = new BuildSettings { signingKey = Key };
        settings.UseServicesAt(Services.Services.Addresses);
        var prefs = PreferenceStore.InFolder(folder, context.Log);
        prefs.SetString("username", "Recorded");
        prefs.SetString("email", "recorded@example.com");
        using var app = GameApp.Create(new GameAppOptions
        {
            DataFolder = folder, Settings = settings, ScreenWidth = 540, ScreenHeight = 960, Seed = 4, Context = context,
        }, prefs);
        var bot = app.Scene.CreateObject("Bot").AddComponent(new AutoPlayer { TargetMatches = 1, Seed = 2, SwipeInterval = 30 });
        var clock = Stopwatch.StartNew();
        while (!bot.Finished || !log.Lines.Any(l => l.StartsWith("Recording upload", StringComparison.Ordinal)))
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("The bot's match and its upload did not finish.");
            app.Tick(1f / 60f);
        }
        var recorder = MatchRecorder.Instance!;
        Recording = recorder.LastRecording!;
        Score = recorder.LastScore;
        var post = JsonDocument.Parse(log.Lines.Single(l => l.StartsWith("{\"user\": {", StringComparison.Ordinal)));
        SessionId = post.RootElement.GetProperty("user").GetProperty("sessionId").GetString()!;
        UploadAnswer = log.Lines.Single(l => l.StartsWith("Recording upload", StringComparison.Ordinal));
        await Task.CompletedTask;
    }

    public async Task DisposeAsync() => await Services.DisposeAsync();
}

public sealed class ReplayUploadTests(PlayedMatch match) : IClassFixture<PlayedMatch>
{
    private static HttpRequestMessage Upload(string replayUrl, string sessionId, byte[] body, string key = PlayedMatch.Key,
        long? timestamp = null, Func<string, string>? sign = null)
    {
        var ts = (timestamp ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToString(CultureInfo.InvariantCulture);
        var signature = ReplaySigning.Sign(sessionId, ReplaySigning.BodyDigest(body), key, ts);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return new HttpRequestMessage(HttpMethod.Post, $"{replayUrl}?session={sessionId}&ts={ts}&sign={(sign ?? (s => s))(signature)}") { Content = content };
    }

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
        return doc.RootElement.GetProperty("scores")[0].GetProperty("users").EnumerateArray().Select(u => u.Clone()).ToArray();
    }

    [Fact]
    public async Task The_game_sends_its_recording_after_the_score_and_the_replay_verifies_it()
    {
        Assert.Contains("accepted", match.UploadAnswer);
        // a seeded game still makes a random version-4 session id: a repeated one would be refused
        Assert.Equal('4', match.SessionId[14]);
        Assert.True(await match.Services.Services.Replays.Outcome(match.SessionId)!);
        var mine = (await BoardAsync(match.Services)).Single(u => u.GetProperty("sessionID").GetString() == match.SessionId);
        Assert.True(mine.GetProperty("verified").GetBoolean());
        Assert.Equal(match.Score, mine.GetProperty("score").GetProperty("score").GetInt32());
    }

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
        var recording = what switch
        {
            "frames of no time" => match.Recording with { Frames = frames.Select(f => f with { DeltaTime = 0f }).ToArray() },
            "every frame a long stall" => match.Recording with { Frames = frames.Select(f => f with { DeltaTime = MatchRecordingFormat.MaxFrameSeconds }).Take(2000).ToArray() },
            _ => match.Recording,
        };
        var budget = what == "no time to replay in" ? TimeSpan.Zero : TimeSpan.FromMinutes(1);
        var rules = new ReplayRules(PlayedMatch.MatchSeconds, 1);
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

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_upload_answers_its_status_and_leaves_the_score_open_for_a_good_one(string what, HttpStatusCode status)
    {
        var services = match.Services;
        var url = services.Services.Addresses.ReplayUrl;
        var session = await PostScoreAsync(services, match.Score, "Refused" + Math.Abs(what.GetHashCode()));
        var bytes = MatchRecordingFormat.Write(match.Recording);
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

        using var good = await services.Http.SendAsync(Upload(url, session, bytes));
        Assert.Equal(HttpStatusCode.Accepted, good.StatusCode);
        using var again = await services.Http.SendAsync(Upload(url, session, bytes));
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.True(await services.Services.Replays.Outcome(session)!);
    }

    [Fact]
    public async Task Recordings_accepted_just_before_the_services_stop_are_still_replayed_and_verified()
    {
        var options = PlayedMatch.Options();
        options.ReplayWorkers = 1;
        var services = await InProcessServices.StartAsync(options);
        var bytes = MatchRecordingFormat.Write(match.Recording);
        var outcomes = new List<Task<bool>>();
        for (var i = 0; i < 3; i++)
        {
            var session = await PostScoreAsync(services, match.Score, "Late" + i);
            using var answer = await services.Http.SendAsync(Upload(services.Services.Addresses.ReplayUrl, session, bytes));
            Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
            outcomes.Add(services.Services.Replays.Outcome(session)!);
        }

        await services.DisposeAsync();

        Assert.All(outcomes, o => Assert.True(o.IsCompletedSuccessfully && o.Result, "an accepted recording was dropped at the stop"));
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
        foreach (var session in new[] { honest, inflated })
        {
            using var answer = await services.Http.SendAsync(Upload(services.Services.Addresses.ReplayUrl, session, bytes));
            Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
        }
        Assert.True(await services.Services.Replays.Outcome(honest)!);
        Assert.False(await services.Services.Replays.Outcome(inflated)!);
        Assert.Null(services.Services.Replays.Outcome(unrecorded));

        var board = await BoardAsync(services);
        var only = Assert.Single(board);
        Assert.Equal(("Honest", true), (only.GetProperty("userName").GetString(), only.GetProperty("verified").GetBoolean()));
    }
}
