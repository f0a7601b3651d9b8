using System.Collections;
using RuvevEzarKicking.Configuration;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking.Replay;

/// <summary>
/// A recorded match played again in a game of its own, with no sound and no network, one recorded
/// frame a step (a window may draw the game between steps): the game is built at the recorded
/// window size, given the rules it is told, started as the coordinator starts a match, set to the
/// recorded start state at the end of that frame, and then fed each recorded frame's pointer
/// before that frame is ticked with its recorded time.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private const float LoadStep = 1f / 60f;

    private readonly MatchRecording _recording;
    private readonly string _folder;
    private readonly List<KickResult> _kicks = new();
    private bool _held;
    private int _width, _height;
    private int? _endedAt;
    private int _score;

    private ReplayPlayback(MatchRecording recording, GameApp app, string folder)
    {
        _recording = recording;
        App = app;
        _folder = folder;
        _held = recording.HeldBefore;
        (_width, _height) = (recording.Width, recording.Height);
    }

    public GameApp App { get; }

    public int FramesPlayed { get; private set; }

    public int FrameCount => _recording.Frames.Count;

    /// <summary>Every recorded frame has been played.</summary>
    public bool IsOver => FramesPlayed >= _recording.Frames.Count;

    /// <summary>Builds the game and plays it up to the recorded start; refused for another build's recording.</summary>
    public static ReplayPlayback Start(MatchRecording recording, ReplayRules rules, GameLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(rules);
        if (recording.BuildId != BuildId.Current)
            throw new ReplayRefusedException($"The recording comes from build {recording.BuildId}, not from this one ({BuildId.Current}).");

        var folder = Path.Combine(Path.GetTempPath(), "ruvevezar-replay-" + Guid.NewGuid().ToString("N"));
        GameApp? app = null;
        try
        {
            var context = new GameContext(log ?? new GameLog());
            var settings = new BuildSettings { defaultConfigUrl = "", officialRulesUrl = "", bonusFeedUrl = "", profileServiceUrl = "" };
            app = GameApp.Create(new GameAppOptions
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
            if (MatchRecorder.Instance is { } recorder) recorder.SaveFolder = null;
            // the match was played long after loading: nothing of it may cover the pitch
            app.Parts.Screens.Loading.HideScreen.Raise();

            var playback = new ReplayPlayback(recording, app, folder);
            var first = recording.Frames[0];
            app.Scene.Input.FeedPointer(recording.HeldBefore, new Vector2(first.X, first.Y));
            starter.Armed = true;
            app.Tick(LoadStep);
            if (!starter.Applied || GameManager.Instance is not { gameState: GameState.OnGoing } rulesNow)
                throw new ReplayRefusedException("The replayed match did not start.");
            GoalDetermine.EventFinishShoot.Add(playback.OnFinishShoot);
            rulesNow.GameOver.Add(() =>
            {
                playback._endedAt ??= playback.FramesPlayed;
                playback._score = rulesNow.kickScore;
            });
            return playback;
        }
        catch
        {
            app?.Dispose();
            DeleteFolder(folder);
            throw;
        }
    }

    private void OnFinishShoot(bool isGoal, Area area)
    {
        if (_endedAt is null) _kicks.Add(new KickResult(isGoal, area));
    }

    /// <summary>Plays the next recorded frame; refused when the match ended before it.</summary>
    public void Step()
    {
        if (IsOver) return;
        if (_endedAt is not null)
            throw new ReplayRefusedException($"The recording runs past the match: it ended at frame {_endedAt}, and {FrameCount - FramesPlayed} frames follow.");
        var f = _recording.Frames[FramesPlayed];
        var input = App.Scene.Input;
        var at = new Vector2(f.X, f.Y);
        // presses and releases alternate from the state before, as the window fed them
        int presses = f.Presses, releases = f.Releases;
        while (presses > 0 || releases > 0)
        {
            if (!_held && presses > 0) { input.FeedPointer(true, at); _held = true; presses--; }
            else if (_held && releases > 0) { input.FeedPointer(false, at); _held = false; releases--; }
            else break;
        }
        input.FeedPointerPosition(at);
        if (f.Width != _width || f.Height != _height)
        {
            input.FeedScreenSize(f.Width, f.Height);
            (_width, _height) = (f.Width, f.Height);
        }
        FramesPlayed++;
        App.Tick(f.DeltaTime);
    }

    /// <summary>What the match came to, once every frame has been played.</summary>
    public ReplayOutcome Outcome()
    {
        if (!IsOver) throw new InvalidOperationException("The replay has frames left to play.");
        if (_endedAt is null) throw new ReplayRefusedException("The recording ends before its match does.");
        return new ReplayOutcome(_score, _kicks.ToArray(), FramesPlayed);
    }

    public void Dispose()
    {
        App.Dispose();
        DeleteFolder(_folder);
    }

    private static void DeleteFolder(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Starts the match inside a frame, as a press on the screen would, and puts the recorded state
    // in at the end of that frame, where the recorder took it.
    private sealed class ReplayStarter : Component
    {
        public required ReplayStartState State;
        public required Mediator Mediator;
        public bool Armed;
        public bool Applied;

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
