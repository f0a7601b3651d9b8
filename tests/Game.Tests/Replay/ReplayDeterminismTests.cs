using System.Diagnostics;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Replay;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Replay;

/// <summary>
/// A bot plays many matches in a row in one game, on uneven frame times, so each match starts from
/// what the ones before left; every match's recording, read back from its bytes, is then played
/// again in a fresh game and must come to the same score and the same result for every kick.
/// </summary>
public sealed class ReplayDeterminismTests : IAsyncLifetime
{
    private const int Matches = 50;
    private const int MatchSeconds = 12;
    private RunningServices _services = null!;
    private readonly string _folder = Directory.CreateTempSubdirectory("replay-determinism-").FullName;

    public async Task InitializeAsync() => _services = await RunningServices.StartAsync(o => o.MatchSeconds = MatchSeconds);

    public async Task DisposeAsync()
    {
        await _services.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private sealed record Played(byte[] Bytes, int Score, IReadOnlyList<KickResult> Kicks);

    [Fact]
    public void Fifty_matches_in_a_row_replay_to_the_same_score_and_kicks()
    {
        var (played, increment) = PlayMatches();
        Assert.Equal(Matches, played.Count);
        Assert.Contains(played, p => p.Kicks.Any(k => k.IsGoal));
        Assert.Contains(played, p => p.Kicks.Any(k => !k.IsGoal));

        // replayed several at once, as the services replay them, each in a game of its own
        var rules = new ReplayRules(MatchSeconds, increment);
        var outcomes = new string?[played.Count];
        Parallel.For(0, played.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var recording = MatchRecordingFormat.TryRead(played[i].Bytes, out var error);
            if (recording is null) { outcomes[i] = $"match {i + 1}: {error}"; return; }
            try
            {
                var outcome = MatchReplayer.Run(recording, rules);
                if (!played[i].Kicks.SequenceEqual(outcome.Kicks) || played[i].Score != outcome.Score)
                    outcomes[i] = $"match {i + 1}: score {played[i].Score} and kicks {string.Join(",", played[i].Kicks)} " +
                                  $"replayed as {outcome.Score} and {string.Join(",", outcome.Kicks)}";
            }
            catch (ReplayRefusedException e)
            {
                outcomes[i] = $"match {i + 1}: {e.Message}";
            }
        });
        var failures = outcomes.OfType<string>().ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_replay_under_other_rules_scores_differently_and_a_cut_recording_is_refused()
    {
        var (played, increment) = PlayMatches(2);
        var scoring = played.First(p => p.Score > 0);
        var recording = MatchRecordingFormat.TryRead(scoring.Bytes, out _)!;

        Assert.Equal(scoring.Score * 2, MatchReplayer.Run(recording, new ReplayRules(MatchSeconds, increment * 2)).Score);
        var cut = recording with { Frames = recording.Frames.Take(recording.Frames.Count - 30).ToArray() };
        Assert.Throws<ReplayRefusedException>(() => MatchReplayer.Run(cut, new ReplayRules(MatchSeconds, increment)));
        var longer = recording with { Frames = recording.Frames.Concat(recording.Frames.TakeLast(5)).ToArray() };
        Assert.Contains("runs past", Assert.Throws<ReplayRefusedException>(() => MatchReplayer.Run(longer, new ReplayRules(MatchSeconds, increment))).Message);
        var foreign = recording with { BuildId = "0.0.1+00" };
        Assert.Throws<ReplayRefusedException>(() => MatchReplayer.Run(foreign, new ReplayRules(MatchSeconds, increment)));
    }

    [Fact]
    public void A_match_that_outgrows_the_limit_is_neither_kept_nor_sent()
    {
        // a window at five thousand frames a second makes over 256 KiB of frames in a twelve-second match
        var log = new CapturingLogSink();
        var (played, _) = PlayMatches(1, app => app.Parts.Rules.gameState == GameState.OnGoing ? 0.0002f : 1f / 60f, log);
        Assert.Empty(played);
        Assert.Contains("The match outgrew its recording; it will not be recorded.", log.Lines);
        Assert.Contains("The match has no recording to send.", log.Lines);
    }

    private (List<Played> Played, int Increment) PlayMatches(int matches = Matches, Func<GameApp, float>? frameTime = null, CapturingLogSink? log = null)
    {
        var context = new GameContext(new GameLog(log ?? new CapturingLogSink()));
        var folder = Path.Combine(_folder, Guid.NewGuid().ToString("N"));
        var settings = new BuildSettings();
        settings.UseServicesAt(_services.Services.Addresses);
        var prefs = PreferenceStore.InFolder(folder, context.Log);
        prefs.SetString("username", "Replayer");
        prefs.SetString("email", "replayer@example.com");
        using var app = GameApp.Create(new GameAppOptions
        {
            DataFolder = folder, Settings = settings, ScreenWidth = 540, ScreenHeight = 960, Seed = 7, Context = context,
        }, prefs);
        var bot = app.Scene.CreateObject("Bot").AddComponent(new AutoPlayer
        {
            TargetMatches = matches, Seed = 3, SwipeInterval = 40,
        });
        var played = new List<Played>();
        var recorder = MatchRecorder.Instance ?? app.Scene.FindObjectOfType<MatchRecorder>()!;
        recorder.Finished.Add(r => played.Add(new Played(MatchRecordingFormat.Write(r), recorder.LastScore, recorder.LastKicks)));

        // uneven frames, a few of them past the clock's cap, as a busy window hands them on
        var frames = new Random(11);
        var clock = Stopwatch.StartNew();
        while (!bot.Finished)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(5), "gave up waiting for the bot");
            var dt = frameTime?.Invoke(app) ?? (frames.Next(50) == 0 ? 0.25f : 0.008f + (float)frames.NextDouble() * 0.025f);
            // every answer lands in the frame after its request, so the matches played are the same on any machine
            while (context.WebCompletions.UnderWay > 0)
                Assert.True(context.WebCompletions.WaitForFinished(Patience.Limit), "a request of the game went unanswered");
            app.Tick(dt);
        }
        return (played, app.Parts.Config.ConfigModel!.ruvevEzar.scoreIncrement);
    }
}
