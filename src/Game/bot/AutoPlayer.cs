using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Bot;

/// <summary>
/// A bot that plays through the input alone, as a person at the window would: it reads what the
/// widgets show, types a nickname and e-mail address into empty fields, presses play, swipes during
/// the match, answers a bonus question when one is asked, opens the leaderboard after each match
/// and comes back once its rows have arrived, and after the last match presses leave and finishes.
/// Buttons are told apart by their object names. It waits for the services by watching the game's
/// own requests (the score post, the leaderboard download) finish, never on the wall clock, so a
/// headless game runs as fast as its frames allow.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Frames between two presses, so each screen's fade can finish.</summary>
    public int ActionInterval = 30;

    /// <summary>Frames from one swipe's end to the next one's start while a match runs.</summary>
    public int SwipeInterval = 150;

    public int TargetMatches = 1;
    public string Nickname = "AutoKicker";
    public string Email = "autokicker@example.com";
    public int Seed = 1;

    /// <summary>Frames to wait for the leaderboard's rows once no request of the game is under way any more.</summary>
    public int LeaderboardGraceFrames = 120;

    private readonly List<WidgetDrawItem> _items = new();
    private Random _random = new(1);
    private AutoPlayerSwipe? _swipe;
    private Vector2? _releaseAt;
    private int _wait;
    private GameState _lastState = GameState.PreStart;
    private bool _visitedLeaderboard;
    private bool _leaving;
    private int _leaderboardFramesIdle;
    private object? _rowsBeforeOpening;
    private int _looksForLeave;

    public int MatchesFinished { get; private set; }
    public int Swipes { get; private set; }
    public bool Finished { get; private set; }

    protected override void Awake() => _random = new Random(Seed);

    protected override void Update()
    {
        if (Finished) return;
        var input = Scene.Input;
        TrackMatches();

        if (_releaseAt is { } at)
        {
            input.FeedPointer(false, at);
            _releaseAt = null;
            _wait = ActionInterval;
            return;
        }
        if (_swipe is not null)
        {
            _swipe.Feed(input);
            if (_swipe.IsDone) { _swipe = null; _wait = SwipeInterval; }
            return;
        }
        if (_wait > 0) { _wait--; return; }

        if (GameManager.Instance is { gameState: GameState.OnGoing })
        {
            StartSwipe(input);
            return;
        }
        ActOnScreen(input);
    }

    private void TrackMatches()
    {
        var state = GameManager.Instance?.gameState ?? GameState.PreStart;
        if (state == GameState.GameOver && _lastState != GameState.GameOver)
        {
            MatchesFinished++;
            _visitedLeaderboard = false;
            _wait = ActionInterval * 2;
        }
        _lastState = state;
    }

    private void StartSwipe(InputState input)
    {
        _swipe = AutoPlayerSwipe.Upward(_random, input.ScreenWidth, input.ScreenHeight);
        var router = Scene.FindObjectOfType<PointerRouter>();
        if (router is not null && PointerRouter.ControlFor(router.Raycast(_swipe.From)) is not null)
        {
            // A control sits where the stroke would start: lift the start clear of it.
            _swipe = new AutoPlayerSwipe(_swipe.From + new Vector2(0f, input.ScreenHeight * 0.1f), _swipe.To, 8);
        }
        Swipes++;
        _swipe.Feed(input);
    }

    private void ActOnScreen(InputState input)
    {
        _items.Clear();
        Canvas.CollectAll(Scene, _items);

        var focused = Scene.FindObjectOfType<PointerRouter>()?.FocusedField;
        if (focused is not null && focused.Text.Length == 0)
        {
            input.FeedText(IsEmailField(focused) ? Email : Nickname);
            input.FeedKeyTap(Key.Enter);
            _wait = ActionInterval / 2;
            return;
        }
        if (FindControl<InputField>(f => f.Text.Length == 0) is { } empty)
        {
            Click(input, empty.Rect);
            return;
        }

        // a bonus question, when one is asked, is answered before anything else
        if (Press(input, "option") || Press(input, "submit")) return;

        var gameOver = MatchesFinished > 0 && GameManager.Instance is { gameState: GameState.GameOver };
        // the result stays on show until the score post (sent as the match ended) has its answer
        if (gameOver && RequestsUnderWay) return;
        if (_leaving)
        {
            Finished = true;
            Log.Info($"AutoPlayer finished after {MatchesFinished} matches and {Swipes} swipes");
            return;
        }
        if (gameOver && !_visitedLeaderboard && Press(input, "leaderboard"))
        {
            _visitedLeaderboard = true;
            _leaderboardFramesIdle = 0;
            _rowsBeforeOpening = LeaderboardRows();
            return;
        }
        if (_visitedLeaderboard && WaitingForLeaderboardRows()) return;
        if (Press(input, "back") || Press(input, "close")) return;
        if (gameOver && MatchesFinished >= TargetMatches)
        {
            if (Press(input, "leave")) { _leaving = true; return; }
            // No leave control on show even after the screen has had time to fade in: done all the same.
            if (++_looksForLeave > ActionInterval * 4) Finished = true;
            return;
        }
        if (Press(input, "again") || Press(input, "restart") || Press(input, "start") || Press(input, "play") ||
            Press(input, "next") || Press(input, "continue")) return;
    }

    private object? LeaderboardRows() => Scene.FindObjectOfType<LeaderBoardScreen>()?.leaderDatas;

    private bool RequestsUnderWay => Context.WebCompletions.UnderWay > 0;

    // The screen gets a new list when the download ends, rows or none. While a request is under way
    // the bot waits for it; with none, only a few frames (a screen that never downloads).
    private bool WaitingForLeaderboardRows()
    {
        if (_rowsBeforeOpening is null || !ReferenceEquals(LeaderboardRows(), _rowsBeforeOpening)) return false;
        if (RequestsUnderWay) return true;
        return ++_leaderboardFramesIdle <= LeaderboardGraceFrames;
    }

    private static bool IsEmailField(InputField field) =>
        field.ContentType == InputContentType.EmailAddress ||
        field.SceneObject.Name.Contains("mail", StringComparison.OrdinalIgnoreCase);

    private bool Press(InputState input, string nameWord)
    {
        var button = FindControl<Button>(b => b.SceneObject.Name.Contains(nameWord, StringComparison.OrdinalIgnoreCase));
        if (button is not { } found) return false;
        Click(input, found.Rect);
        return true;
    }

    /// <summary>The first shown, usable control of kind T (in draw order) with its on-screen rect.</summary>
    private (T Control, Rect Rect)? FindControl<T>(Func<T, bool> match) where T : Selectable
    {
        foreach (var item in _items)
        {
            if (item.Color.a <= 0.05f || item.ScreenRect.width < 2f || item.ScreenRect.height < 2f) continue;
            if (PointerRouter.ControlFor(item.Source) is T control && control.IsInteractable() && match(control))
                return (control, item.ScreenRect);
        }
        return null;
    }

    private void Click(InputState input, Rect rect)
    {
        var at = rect.Center;
        input.FeedPointer(true, at);
        _releaseAt = at;
    }
}
