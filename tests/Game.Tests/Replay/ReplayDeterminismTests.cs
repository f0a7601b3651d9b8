using System.Diagnostics;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Replay;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Replay;

/// <summary>
/// A bot plays many matches in a row in one game, on uneven frame times and with the services'
/// answers reaching the game a varied number of frames after their requests, so each match starts
/// from what the ones before and their full-time screens left; every match's recording, read back
/// from its bytes, is then played again in a fresh game and must come to the same score, the same
/// result for every kick and every kick taken from the same point.
/// </summary>
public sealed class ReplayDeterminismTests : IAsyncLifetime
{
    private const int Matches = 50;
    private const int MatchSeconds = 12;
    private const int AnswerSeed = 6;
    private RunningServices _services = null!;
    private readonly string _folder = Directory.CreateTempSubdirectory("replay-determinism-").FullName;

    public async Task InitializeAsync() => _services = await RunningServices.StartAsync(o => o.MatchSeconds = MatchSeconds);

    public async Task DisposeAsync()
    {
        await _services.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>A recorded match as it went live: its bytes, score, kicks, and where the ball lay at each launch.</summary>
    private sealed record Played(byte[] Bytes, int Score, IReadOnlyList<KickResult> Kicks, IReadOnlyList<Vector3> Launches);

    [Fact]
    public void Fifty_matches_in_a_row_replay_to_the_same_score_and_kicks()
    {
        var (played, increment) = PlayMatches(answers: HeldAnswers.Varied(AnswerSeed));
        Assert.Equal(Matches, played.Count);
        Assert.Contains(played, p => p.Kicks.Any(k => k.IsGoal));
        Assert.Contains(played, p => p.Kicks.Any(k => !k.IsGoal));
        AssertReplaysAgree(played, increment);
    }

    [Fact]
    public void A_push_the_ball_never_took_before_full_time_does_not_carry_into_the_next_match()
    {
        // The wind's push waits for the ball's next physics step, and in the frame the timer runs
        // out full time puts the ball away before that step. A push that comes too late, queued
        // at full time itself (a big one, so that the first kick of the next match shows it):
        var pushes = 0;
        var (played, increment) = PlayMatches(2, setUp: app => app.Parts.Rules.GameOver.Add(() =>
        {
            if (pushes++ == 0) app.Scene.Context.Get<WindTarget>()!.Find()!.AddWindForce(new Vector3(300f, 0f, 0f));
        }));
        Assert.Equal(2, played.Count);
        Assert.NotEmpty(played[1].Launches);
        AssertReplaysAgree(played, increment);
    }

    // replayed several at once, as the services replay them, each in a game of its own
    private static void AssertReplaysAgree(List<Played> played, int increment)
    {
        var rules = new ReplayRules(MatchSeconds, increment);
        var outcomes = new string?[played.Count];
        Parallel.For(0, played.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var recording = MatchRecordingFormat.TryRead(played[i].Bytes, out var error);
            if (recording is null) { outcomes[i] = $"match {i + 1}: {error}"; return; }
            try
            {
                var (outcome, launches) = Replay(recording, rules);
                if (!played[i].Kicks.SequenceEqual(outcome.Kicks) || played[i].Score != outcome.Score)
                    outcomes[i] = $"match {i + 1}: score {played[i].Score} and kicks {string.Join(",", played[i].Kicks)} " +
                                  $"replayed as {outcome.Score} and {string.Join(",", outcome.Kicks)}";
                else if (played[i].Launches.Count != launches.Count)
                    outcomes[i] = $"match {i + 1}: {played[i].Launches.Count} kicks were taken and {launches.Count} in the replay";
                else if (Enumerable.Range(0, launches.Count).FirstOrDefault(k => !Same(played[i].Launches[k], launches[k]), -1) is var kick and >= 0)
                    outcomes[i] = $"match {i + 1}: kick {kick + 1} was taken from {Show(played[i].Launches[kick])} and in the replay from {Show(launches[kick])}";
            }
            catch (ReplayRefusedException e)
            {
                outcomes[i] = $"match {i + 1}: {e.Message}";
            }
        });
        var failures = outcomes.OfType<string>().ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // what MatchReplayer.Run does, noting where the ball lies at each launch
    private static (ReplayOutcome Outcome, List<Vector3> Launches) Replay(MatchRecording recording, ReplayRules rules)
    {
        using var playback = ReplayPlayback.Start(recording, rules);
        var launches = new List<Vector3>();
        Shoot.EventShoot.Add(() => launches.Add(Shoot.share!._cachedTrans.Position));
        while (!playback.IsOver) playback.Step();
        return (playback.Outcome(), launches);
    }

    private static bool Same(Vector3 a, Vector3 b) => a.x.Equals(b.x) && a.y.Equals(b.y) && a.z.Equals(b.z);

    private static string Show(Vector3 v) => FormattableString.Invariant($"({v.x:R}, {v.y:R}, {v.z:R})");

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

    private (List<Played> Played, int Increment) PlayMatches(int matches = Matches, Func<GameApp, float>? frameTime = null,
        CapturingLogSink? log = null, Func<int>? answers = null, Action<GameApp>? setUp = null)
    {
        // by default every answer lands in the frame after its request
        var held = HeldAnswers.StartAsync(_services.Services.BaseAddress, answers ?? (() => 1)).GetAwaiter().GetResult();
        try
        {
            return PlayMatches(held, matches, frameTime, log, setUp);
        }
        finally
        {
            held.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private (List<Played> Played, int Increment) PlayMatches(HeldAnswers held, int matches, Func<GameApp, float>? frameTime, CapturingLogSink? log,
        Action<GameApp>? setUp)
    {
        var context = new GameContext(new GameLog(log ?? new CapturingLogSink()));
        var folder = Path.Combine(_folder, Guid.NewGuid().ToString("N"));
        var settings = new BuildSettings();
        settings.UseServicesAt(held.BaseAddress);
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
        setUp?.Invoke(app);
        var played = new List<Played>();
        var recorder = MatchRecorder.Instance ?? app.Scene.FindObjectOfType<MatchRecorder>()!;
        var launches = new List<Vector3>();
        Shoot.EventShoot.Add(() =>
        {
            if (recorder.IsRecording) launches.Add(Shoot.share!._cachedTrans.Position);
        });
        recorder.Finished.Add(r =>
        {
            played.Add(new Played(MatchRecordingFormat.Write(r), recorder.LastScore, recorder.LastKicks, launches.ToArray()));
            launches.Clear();
        });

        // uneven frames, a few of them past the clock's cap, as a busy window hands them on
        var frames = new Random(11);
        var clock = Stopwatch.StartNew();
        while (!bot.Finished)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(5), "gave up waiting for the bot");
            var dt = frameTime?.Invoke(app) ?? (frames.Next(50) == 0 ? 0.25f : 0.008f + (float)frames.NextDouble() * 0.025f);
            // the answers land in the frames drawn for them, so the matches played are the same on any machine
            held.Frame(context.WebCompletions, () => app.Tick(dt));
        }
        return (played, app.Parts.Config.ConfigModel!.ruvevEzar.scoreIncrement);
    }
}
