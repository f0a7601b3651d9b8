using System.Collections;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking.Replay;

/// <summary>
/// Records every match: at the end of the frame the match starts in, the state that carries over
/// from earlier matches; then each frame's real time and pointer as the game saw them, until the
/// timer runs out. A match that would outgrow the format's limit is not kept.
/// </summary>
public sealed class MatchRecorder : Component
{
    private static readonly SceneSlot<MatchRecorder> InstanceSlot = new("MatchRecorder.Instance");

    public static MatchRecorder? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    // header, start state and a margin; each frame is then counted as it is written
    private const int HeaderBytes = 256;
    // a 60-second match runs about 4,500 frames at 60 a second, its slow motion included
    private const int ExpectedFrames = 8192;

    private readonly List<ReplayFrame> _frames = new();
    private readonly List<KickResult> _kicks = new();
    private ReplayStartState? _start;
    private int _width, _height;
    private bool _heldBefore;
    private bool _armed;
    private bool _recording;
    private int _bytes;
    private float _lastX = float.NaN, _lastY = float.NaN;
    private int _lastWidth, _lastHeight;

    /// <summary>The last finished match's recording; null before one or when it outgrew the limit.</summary>
    public MatchRecording? LastRecording { get; private set; }

    /// <summary>The score when the last recorded match ended.</summary>
    public int LastScore { get; private set; }

    /// <summary>The frame the last recorded match ended in.</summary>
    public int LastRecordingFrame { get; private set; } = -1;

    /// <summary>Every kick's result in the last recorded match, in order.</summary>
    public IReadOnlyList<KickResult> LastKicks { get; private set; } = [];

    /// <summary>Where each finished match's recording is kept (the newest <see cref="KeptRecordings"/>); null keeps none.</summary>
    public string? SaveFolder;

    public const int KeptRecordings = 20;
    public const string FileExtension = ".rvkr";

    /// <summary>The file the last recording was saved to, if it was.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>Raised when a match ends with its recording.</summary>
    public GameEvent<MatchRecording> Finished = new();

    public bool IsRecording => _recording;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void Start()
    {
        if (GameManager.Instance is { } rules)
        {
            rules.StartGame.Add(OnStartGame);
            rules.GameOver.Add(OnGameOver);
        }
        GoalDetermine.EventFinishShoot.Add(OnFinishShoot);
    }

    protected override void OnDestroy()
    {
        GoalDetermine.EventFinishShoot.Remove(OnFinishShoot);
        if (GameManager.Instance is { } rules)
        {
            rules.StartGame.Remove(OnStartGame);
            rules.GameOver.Remove(OnGameOver);
        }
    }

    private void OnStartGame()
    {
        if (_armed || _recording) return;
        // The coordinator activates the ball next. One still active from before the first match has
        // lain in its contacts since; taken out here, it enters every match as a fresh body.
        if (Shoot.share?._ball?.SceneObject is { ActiveSelf: true } ball) ball.SetActive(false);
        MatchStartState.Settle();
        _armed = true;
        StartTask(CaptureAtEndOfFrame());
    }

    private IEnumerator CaptureAtEndOfFrame()
    {
        yield return new WaitEndOfFrame();
        _armed = false;
        if (GameManager.Instance is not { gameState: GameState.OnGoing }) yield break;
        _start = MatchStartState.Capture(Scene);
        var input = Scene.Input;
        _width = _lastWidth = input.ScreenWidth;
        _height = _lastHeight = input.ScreenHeight;
        _heldBefore = input.PointerHeld;
        _lastX = _lastY = float.NaN;
        _frames.Clear();
        // room for a whole match up front (kept from match to match), so no frame of play grows it
        _frames.EnsureCapacity(ExpectedFrames);
        _kicks.Clear();
        _bytes = HeaderBytes;
        _recording = true;
    }

    protected override void Update()
    {
        if (!_recording) return;
        var input = Scene.Input;
        var p = input.PointerPosition;
        var f = new ReplayFrame(Clock.UnscaledDeltaTime, (byte)Math.Min(input.PointerPresses, 15), (byte)Math.Min(input.PointerReleases, 15),
            input.PointerHeld, p.x, p.y, input.ScreenWidth, input.ScreenHeight);
        _bytes += 6;
        if (f.X != _lastX || f.Y != _lastY) _bytes += 8;
        if (f.Width != _lastWidth || f.Height != _lastHeight) _bytes += 4;
        (_lastX, _lastY, _lastWidth, _lastHeight) = (f.X, f.Y, f.Width, f.Height);
        if (_bytes > MatchRecordingFormat.MaxBytes || input.PointerPresses > 15 || input.PointerReleases > 15)
        {
            Log.Warning("The match outgrew its recording; it will not be recorded.");
            _recording = false;
            _frames.Clear();
            return;
        }
        _frames.Add(f);
    }

    private void OnFinishShoot(bool isGoal, Area area)
    {
        if (_recording) _kicks.Add(new KickResult(isGoal, area));
    }

    private void OnGameOver()
    {
        _armed = false;
        if (!_recording) return;
        _recording = false;
        if (_frames.Count == 0) return;
        LastScore = GameManager.Instance?.kickScore ?? 0;
        LastKicks = _kicks.ToArray();
        LastRecordingFrame = Clock.FrameCount;
        LastRecording = new MatchRecording
        {
            BuildId = BuildId.Current,
            Start = _start!,
            Width = _width,
            Height = _height,
            HeldBefore = _heldBefore,
            Frames = _frames.ToArray(),
        };
        Save(LastRecording);
        Finished.RaiseIfHandled(LastRecording);
    }

    // Kept while the full-time screen shows, for the player to watch again with --replay.
    private void Save(MatchRecording recording)
    {
        LastSavedPath = null;
        if (SaveFolder is null) return;
        try
        {
            Directory.CreateDirectory(SaveFolder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            var path = Path.Combine(SaveFolder, "match-" + stamp + FileExtension);
            File.WriteAllBytes(path, MatchRecordingFormat.Write(recording));
            LastSavedPath = path;
            Log.Info("Match recording saved: " + path);
            var old = Directory.GetFiles(SaveFolder, "match-*" + FileExtension).Order(StringComparer.Ordinal).ToArray();
            foreach (var file in old.Take(Math.Max(0, old.Length - KeptRecordings))) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The match recording was not saved: " + e.Message);
        }
    }
}

/// <summary>How one kick ended.</summary>
public readonly record struct KickResult(bool IsGoal, Area Area);
