using System.Collections;
using System.Diagnostics;
using RuvevEzarKicking.Configuration;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking.Replay;

/// <summary>The rules a replay plays by: the match length and the points per goal.</summary>
public sealed record ReplayRules(int TimerSeconds, int ScoreIncrement);

/// <summary>What a replayed match came to.</summary>
public sealed record ReplayOutcome(int Score, IReadOnlyList<KickResult> Kicks, int Frames);

/// <summary>A recording that cannot stand for a match: another build's, or one that does not end where its match ends.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>
/// Plays a recorded match again in a game of its own, with no window, no sound and no network:
/// the game is built at the recorded window size, given the rules it is told, started as the
/// coordinator starts a match, set to the recorded start state at the end of that frame, and then
/// fed each recorded frame's pointer before ticking it with the recorded frame time.
/// </summary>
public static class MatchReplayer
{
    private const float LoadStep = 1f / 60f;
    private const int BudgetCheckFrames = 256;

    public static ReplayOutcome Run(MatchRecording recording, ReplayRules rules, TimeSpan? budget = null, CancellationToken cancel = default, GameLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(rules);
        if (recording.BuildId != BuildId.Current)
            throw new ReplayRefusedException($"The recording comes from build {recording.BuildId}, not from this one ({BuildId.Current}).");

        var folder = Path.Combine(Path.GetTempPath(), "ruvevezar-replay-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        try
        {
            var context = new GameContext(log ?? new GameLog());
            var settings = new BuildSettings { defaultConfigUrl = "", officialRulesUrl = "", bonusFeedUrl = "", profileServiceUrl = "" };
            using var app = GameApp.Create(new GameAppOptions
            {
                DataFolder = folder,
                Settings = settings,
                ScreenWidth = recording.Width,
                ScreenHeight = recording.Height,
                Context = context,
            }, new PreferenceStore(Path.Combine(folder, "preferences.json"), context.Log));
            var model = new ConfigModel();
            model.ruvevEzar.timer = rules.TimerSeconds;
            model.ruvevEzar.scoreIncrement = rules.ScoreIncrement;
            app.Parts.Config.ConfigModel = model;
            var starter = app.Scene.CreateObject("ReplayStarter").AddComponent(new ReplayStarter { State = recording.Start, Mediator = app.Parts.Mediator });
            app.Tick(LoadStep);

            var input = app.Scene.Input;
            var first = recording.Frames[0];
            var held = recording.HeldBefore;
            input.FeedPointer(held, new Vector2(first.X, first.Y));
            starter.Armed = true;
            app.Tick(LoadStep);
            var rulesNow = GameManager.Instance;
            if (!starter.Applied || rulesNow is not { gameState: GameState.OnGoing })
                throw new ReplayRefusedException("The replayed match did not start.");

            var kicks = new List<KickResult>();
            int? endedAt = null;
            var score = 0;
            GoalDetermine.EventFinishShoot.Add((goal, area) => { if (endedAt is null) kicks.Add(new KickResult(goal, area)); });
            rulesNow.GameOver.Add(() =>
            {
                endedAt ??= starter.FramesPlayed;
                score = rulesNow.kickScore;
            });

            int width = recording.Width, height = recording.Height;
            var frames = recording.Frames;
            for (var i = 0; i < frames.Count; i++)
            {
                if (endedAt is not null)
                    throw new ReplayRefusedException($"The recording runs past the match: it ended at frame {endedAt}, and {frames.Count - i} frames follow.");
                if (i % BudgetCheckFrames == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                    if (budget is { } limit && clock.Elapsed > limit)
                        throw new ReplayRefusedException($"The replay did not finish within {limit.TotalSeconds:0.#} s.");
                }
                var f = frames[i];
                var at = new Vector2(f.X, f.Y);
                held = Feed(input, held, f, at);
                if (f.Width != width || f.Height != height)
                {
                    input.FeedScreenSize(f.Width, f.Height);
                    (width, height) = (f.Width, f.Height);
                }
                starter.FramesPlayed = i + 1;
                app.Tick(f.DeltaTime);
            }
            if (endedAt is null) throw new ReplayRefusedException("The recording ends before its match does.");
            return new ReplayOutcome(score, kicks, frames.Count);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // Presses and releases alternate from the state before, as the window fed them.
    private static bool Feed(Platform.Input.InputState input, bool held, ReplayFrame f, Vector2 at)
    {
        int presses = f.Presses, releases = f.Releases;
        while (presses > 0 || releases > 0)
        {
            if (!held && presses > 0) { input.FeedPointer(true, at); held = true; presses--; }
            else if (held && releases > 0) { input.FeedPointer(false, at); held = false; releases--; }
            else break;
        }
        input.FeedPointerPosition(at);
        return held;
    }

    // Starts the match inside a frame, as a press on the screen would, and puts the recorded state
    // in at the end of that frame, where the recorder took it.
    private sealed class ReplayStarter : Component
    {
        public required ReplayStartState State;
        public required Mediator Mediator;
        public bool Armed;
        public bool Applied;
        public int FramesPlayed;

        protected override void Update()
        {
            if (!Armed) return;
            Armed = false;
            Mediator.OnGameStart();
            StartTask(ApplyAtEndOfFrame());
        }

        private IEnumerator ApplyAtEndOfFrame()
        {
            yield return new WaitEndOfFrame();
            MatchStartState.Apply(Scene, State);
            Applied = true;
        }
    }
}
