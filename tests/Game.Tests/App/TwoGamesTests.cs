/*
 * Runs two complete games at once in one process, each with its own context, log, folder, settings
 * and services, and checks that nothing crosses between them. The services start before the test
 * and stop after it. Play builds one game, meets the other at a barrier and ticks until its bot is
 * done and its score is answered. What each game saw comes back as a Played record, which the test
 * compares with what both services stored.
 */
using System.Diagnostics;
using System.Text.Json;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Tests.Proof;
using RuvevEzarKicking.Tests.Screens;

namespace RuvevEzarKicking.Tests.App;

/// <summary>
/// Two whole games in one process at once, each ticked on a thread of its own against services of
/// its own, each played by its bot: neither game sees the other's shared instances, events, log,
/// random draws or host, and each service stores exactly its own game's score.
/// </summary>
public sealed class TwoGamesTests : IAsyncLifetime
{
    private const float Step = 1f / 60f;
    /// <summary>
    /// The index ties everything together: game i posts to service i, and the other one is 1 - i.
    /// </summary>
    private readonly ProofServices[] _services = [new(), new()];
    private readonly string _folder = Directory.CreateTempSubdirectory("two-games-").FullName;

    public async Task InitializeAsync()
    {
        foreach (var s in _services) await s.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        foreach (var s in _services) await s.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private sealed record Played(string Nickname, int Score, string SessionId, int PostedScore, int Quits, IReadOnlyList<string> Errors);

    [Fact]
    public async Task Two_bots_play_side_by_side_and_each_service_stores_exactly_its_own_games_score_and_session()
    {
        using var start = new Barrier(2);
        // LongRunning asks for a thread outside the pool, since Play blocks at the barrier and
        // then ticks without yielding until its game is over.
        var games = Enumerable.Range(0, 2)
            .Select(i => Task.Factory.StartNew(() => Play(i, start), TaskCreationOptions.LongRunning))
            .ToArray();
        var played = await Task.WhenAll(games);

        Assert.NotEqual(played[0].SessionId, played[1].SessionId);
        for (var i = 0; i < 2; i++)
        {
            var game = played[i];
            Assert.Empty(game.Errors);
            Assert.Equal(game.Score, game.PostedScore);
            Assert.Equal(1, game.Quits);

            var (count, missing) = await _services[i].StoredScoresAsync([game.SessionId]);
            Assert.Equal(1, count);
            Assert.Empty(missing);
            var stored = await _services[i].FindScoreAsync(game.SessionId);
            Assert.Equal((game.Nickname, game.Score), (stored!.UserName, stored.Score));
            // The other service must not know this session, which would show a score sent to the
            // wrong address.
            Assert.Null(await _services[1 - i].FindScoreAsync(game.SessionId));
        }
    }

    /// <summary>
    /// Runs on the thread of its own game from creation to disposal. Results are taken from the log
    /// and the host rather than from the services, so the caller can compare the two.
    /// </summary>
    private Played Play(int index, Barrier start)
    {
        var nickname = "Side " + (char)('A' + index);
        var log = new CapturingLogSink();
        var context = new GameContext(new GameLog(log));
        var host = new RecordingHost(context);
        var folder = Path.Combine(_folder, "game" + index);
        var settings = new BuildSettings();
        // Set before the app is created, so that no request goes to another address.
        settings.UseServicesAt(_services[index].Services.BaseAddress);
        var prefs = PreferenceStore.InFolder(folder, context.Log);
        prefs.SetString("username", nickname);
        prefs.SetString("email", $"side{index}@example.com");

        using var app = GameApp.Create(new GameAppOptions
        {
            DataFolder = folder, Settings = settings, ScreenWidth = 540, ScreenHeight = 960, Seed = 20 + index, Context = context,
        }, prefs);
        // The seeds differ in both places, 20 and 21 for the games and 1 and 2 for the bots, so
        // the two matches do not draw the same numbers.
        var bot = app.Scene.CreateObject("Bot").AddComponent(new AutoPlayer { TargetMatches = 1, Seed = index + 1 });
        // Stays -1 until the game is over, so an event that went to the other game would leave a
        // value that does not equal the posted score.
        var score = -1;
        app.Parts.Rules.GameOver.Add(() => score = app.Parts.Rules.kickScore);

        // both games load, play and post at the same time
        start.SignalAndWait();
        RunUntil(app, () => bot.Finished, "the bot to finish");
        // An error ends the wait as well, so a refused score is reported with its message and not
        // as a timeout after three minutes.
        RunUntil(app, () => log.Contains("{\"status\":\"stored\"}") || log.Entries.Any(e => e.Level == LogLevel.Error), "the score service's answer");

        // Single throws unless exactly one score was posted, so a doubled post, or the other
        // game's post in this log, fails here.
        var post = JsonDocument.Parse(log.Lines.Single(l => l.StartsWith("{\"user\": {", StringComparison.Ordinal))).RootElement.GetProperty("user");
        return new Played(
            nickname,
            score,
            post.GetProperty("sessionId").GetString()!,
            int.Parse(post.GetProperty("score").GetProperty("score").GetString()!),
            host.Intents.Count(i => i == "quit"),
            log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList());
    }

    /// <summary>
    /// Game time moves in fixed steps as fast as the thread can tick, while the limit is real time;
    /// a game that hangs therefore fails after three minutes.
    /// </summary>
    private static void RunUntil(GameApp app, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(3), "gave up waiting for " + what);
            app.Tick(Step);
        }
    }
}
