/*
 * Walks one running game through its screens in the order a player meets them, once for each
 * window size. At each stop RunUntil or Run advances the scene, AssertDrawnInside checks what is
 * painted, AssertControls probes the controls, and Click or Type moves the flow on. The helpers
 * share the scene, the pointer router and the size label, which the test fills in right after
 * creating the app. Because each step starts from the screen the last click opened, steps cannot
 * be reordered or dropped on their own.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using RuvevEzarKicking.Tests.Kick;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.App;

/// <summary>
/// The whole game in windows from a small phone to a wide monitor, against the real services: every
/// screen of the flow is drawn inside the window, each of its controls takes the pointer at the centre
/// of where it is drawn, and during play the ball on its spot and the posts are in the picture.
/// </summary>
public sealed class WindowSizeTests(RunningServices services) : IClassFixture<RunningServices>, IDisposable
{
    private const float Step = 1f / 60f;
    private readonly string _folder = Directory.CreateTempSubdirectory("window-size-").FullName;
    private readonly CapturingLogSink _log = AddedSink();
    /// <summary>
    /// Null until the test has created the app; the helpers below read these fields and must not be
    /// called earlier.
    /// </summary>
    private Scene _scene = null!;
    private PointerRouter _router = null!;
    /// <summary>
    /// Put in front of failure messages, since the same assertion runs for each of the sizes.
    /// </summary>
    private string _size = "";

    /// <summary>
    /// Tall, nearly square and wide windows; each pair is a separate test case with its own app and
    /// data folder.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 360, 640 }, { 540, 960 }, { 1080, 1920 }, { 1080, 2400 },
        { 800, 700 }, { 1000, 1000 }, { 1280, 720 }, { 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_lies_in_the_window_and_takes_the_pointer_where_it_is_drawn(int width, int height)
    {
        var settings = new BuildSettings();
        settings.UseServicesAt(services.Services.Addresses);
        using var app = GameApp.Create(new GameAppOptions
        {
            DataFolder = _folder, Settings = settings, Seed = 5, ScreenWidth = width, ScreenHeight = height,
        });
        _scene = app.Scene;
        // Added after Create, so start-up lines are not captured; the test reads the log just for
        // the score answer, which comes much later.
        _scene.Context.Log.AddSink(_log);
        _router = _scene.FindObjectOfType<PointerRouter>()!;
        _size = $"{width}x{height}";
        var parts = app.Parts;
        var ui = parts.Screens;

        // One frame runs first, so the loading screen is checked after an update and not as
        // constructed.
        app.Tick(Step);
        AssertDrawnInside(ui.Loading);

        // the splash picture, then the instructions with their controls behind it
        RunUntil(() => ui.Splash.screenCG!.Alpha > 0.99f, "the splash screen");
        AssertDrawnInside(ui.Splash);
        // The splash alpha is already up and cannot signal the change to the instructions, so time
        // is run past SplashSeconds with 0.6 s (36 frames) to spare.
        Run(SplashScreen.SplashSeconds + 0.6f);
        AssertDrawnInside(ui.Splash);
        AssertControls(ui.Splash, ui.PlayNow, ui.OfficialRules);
        Click(ui.PlayNow);

        RunUntil(() => ui.Username.screenCG!.Alpha > 0.99f, "the nickname screen");
        AssertDrawnInside(ui.Username);
        AssertControls(ui.Username, ui.Username.username!, ui.Username.email!, ui.Next);
        // The click has to come before Type, because fed text carries no target and relies on the
        // focused field.
        Click(ui.Username.username!);
        Assert.True(ui.Username.username!.IsFocused, $"{_size}: the nickname field takes a click");
        Type("Zdobądź");
        Click(ui.Username.email!);
        Type("sizes@example.com");
        Click(ui.Next);

        // The match state can change before the scoreboard has faded in, so both are awaited
        // before its drawing and controls are checked.
        RunUntil(() => parts.Rules.currentGameState == GameState.OnGoing && ui.ScoreBoard.screenCG!.Alpha > 0.99f, "the match");
        AssertDrawnInside(ui.ScoreBoard);
        AssertDrawnInside(ui.WindIndicator);
        var mute = ui.ScoreBoard.GetComponentsInChildren<Toggle>().Single();
        AssertControls(ui.ScoreBoard, ui.ExitDuringPlay, mute);
        // Read after AssertControls, whose press is released outside the window. The first click
        // must flip the value and the second must bring it back, leaving the setting as it was.
        var muted = mute.IsChecked;
        Click(mute);
        Assert.NotEqual(muted, mute.IsChecked);
        Click(mute);
        Assert.Equal(muted, mute.IsChecked);
        FramingTests.AssertInView(parts.Rig, _scene, _size + " during play");

        RunUntil(() => ui.GameOver.screenCG!.Alpha > 0.99f, "the game over screen");
        AssertDrawnInside(ui.GameOver);
        AssertControls(ui.GameOver, ui.PlayAgain, ui.LeaderBoardButton, ui.ShareButton, ui.LeaveButton);
        // the board then holds at least this match's score
        RunUntil(() => _log.Lines.Any(l => l.Contains("\"status\"")), "the score service's answer");
        Click(ui.LeaderBoardButton);

        // A visible screen may still be waiting for its rows; requiring a child makes the drawing
        // check cover real rows.
        RunUntil(() => ui.LeaderBoard.screenCG!.Alpha > 0.99f && ui.LeaderBoard.leaderBoardRowParent!.ChildCount > 0, "the leaderboard's rows");
        AssertDrawnInside(ui.LeaderBoard);
        AssertControls(ui.LeaderBoard, ui.Back);
        Click(ui.Back);
        RunUntil(() => ui.GameOver.screenCG!.Alpha > 0.99f, "the game over screen again");

        // the bonus question over the game over screen, both kinds
        var bonus = parts.Mediator.bonusQuestionScreen!;
        var answers = new List<string>();
        bonus.Answered.Add(answers.Add);
        // The question is set before the screen is shown, so the options are in place when it
        // opens.
        bonus.SetBonusQuestionScreen.Raise(new BonusQuestionModel { Question = "Who scored first?", isMultipleChoiceQuestion = true, Options = ["Kai", "Ana"] });
        bonus.ShowScreen.Raise();
        Run(0.6f);
        AssertDrawnInside(bonus);
        var skip = bonus.GetComponentsInChildren<Button>().Single(b => b.Name == "SkipButton");
        // The expected list is exact, so the answer field and the submit button must be inactive
        // for a multiple choice question.
        AssertControls(bonus, bonus.option1!.GetComponent<Button>()!, bonus.option2!.GetComponent<Button>()!, skip);
        Click(bonus.option2!.GetComponent<Button>()!);
        // The screen is still open from the first question, so 0.1 s (6 frames) is enough to swap
        // option buttons for the text field.
        bonus.SetBonusQuestionScreen.Raise(new BonusQuestionModel { Question = "Your best kick?", isMultipleChoiceQuestion = false });
        Run(0.1f);
        Click(bonus.answerField!);
        Type("the last one");
        AssertDrawnInside(bonus);
        AssertControls(bonus, bonus.answerField!, bonus.submit!, skip);
        Click(bonus.submit!);
        Click(skip);
        // AssertControls also pressed these buttons, yet there are three answers for three clicks,
        // which shows that a press released elsewhere does not answer.
        Assert.Equal(["Ana", "the last one", BonusQuestionScreen.SkipAnswer], answers);
        bonus.HideScreen.Raise();
        Run(0.6f);

        // the share card is its own picture, laid out the same whatever the window
        Assert.Equal(1f, ui.ShareCardCanvas.ScaleFactor);
        var card = new List<WidgetDrawItem>();
        ui.CollectShareCard(card);
        Assert.Contains(card, i => i.Text == ui.ShareCard.score!.Value);
        // Measured against the card's own 1080 by 1920 area and not against Window, which differs
        // from case to case.
        Assert.All(card, i => AssertInside(i.ScreenRect, new Rect(0f, 0f, 1080f, 1920f), "share card " + i.Source.Name));

        Click(ui.PlayAgain);
        RunUntil(() => parts.Rules.currentGameState == GameState.OnGoing, "the second match");
        FramingTests.AssertInView(parts.Rig, _scene, _size + " in the second match");
    }

    private void Run(float seconds)
    {
        // Rounding comes before the cast because the quotient of two floats can fall just under a
        // whole number: 0.6 s must give 36 frames, where plain truncation could give 35.
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++) _scene.Tick(Step);
    }

    private void RunUntil(Func<bool> done, string what)
    {
        new SceneDriver(_scene, Step).RunUntilAnswered(done, $"{_size}: {what}", 120f);
    }

    private void Type(string text)
    {
        // The text waits in the input until the next tick, so one frame is run before the caller
        // looks at the field.
        _scene.Input.FeedText(text);
        _scene.Tick(Step);
    }

    private Vector2 CentreOf(Component control) => control.GetComponent<RectTransform>()!.GetScreenRect().Center;

    private void Click(Component control)
    {
        var at = CentreOf(control);
        // Press and release are fed in separate frames at the same point, so the router sees both
        // changes and the release lands on the control it pressed.
        _scene.Input.FeedPointer(true, at);
        _scene.Tick(Step);
        _scene.Input.FeedPointer(false, at);
        _scene.Tick(Step);
    }

    private Rect Window => new(0f, 0f, _scene.Input.ScreenWidth, _scene.Input.ScreenHeight);

    /// <summary>
    /// Half a unit of slack on each side absorbs layout rounding: in a window 360 wide a right edge
    /// at 360.4 passes and one at 361 fails.
    /// </summary>
    private void AssertInside(Rect r, Rect within, string what) =>
        Assert.True(r.xMin >= within.xMin - 0.5f && r.yMin >= within.yMin - 0.5f && r.xMax <= within.xMax + 0.5f && r.yMax <= within.yMax + 0.5f,
            $"{_size}: {what} lies at {r}, outside {within}");

    /// <summary>Everything of the screen that is drawn lies in the window; under a mask, the mask does.</summary>
    private void AssertDrawnInside(Component screen)
    {
        var items = new List<WidgetDrawItem>();
        Canvas.CollectAll(_scene, items);
        // CollectAll gathers the whole scene, so items are narrowed to descendants of this screen,
        // and fully transparent ones are dropped because nobody sees them.
        var mine = items.Where(i => i.Source.Transform.IsChildOf(screen.Transform) && i.Color.a > 0f).ToList();
        // Without this, a screen that draws nothing would pass the loop below unchecked.
        Assert.NotEmpty(mine);
        // Content under a mask, such as a long list, may reach past the window while its visible
        // part does not, so the clip rectangle is tested in its place.
        foreach (var i in mine) AssertInside(i.HasClip ? i.ClipRect : i.ScreenRect, Window, i.Source.Name);
    }

    /// <summary>
    /// The screen's active controls are exactly <paramref name="expected"/>; each lies in the window and
    /// the pointer at its centre lands on it and presses it. The press is let go outside the window,
    /// so nothing is clicked.
    /// </summary>
    private void AssertControls(Component screen, params Selectable[] expected)
    {
        var active = screen.GetComponentsInChildren<Selectable>().Where(s => s.IsActiveAndEnabled).ToList();
        // Sorting makes the comparison independent of hierarchy order, while a missing, extra or
        // duplicate control still fails.
        Assert.Equal(expected.Select(c => c.Name).Order(), active.Select(c => c.Name).Order());
        foreach (var control in expected)
        {
            AssertInside(control.GetComponent<RectTransform>()!.GetScreenRect(), Window, control.Name);
            _scene.Input.FeedPointer(true, CentreOf(control));
            _scene.Tick(Step);
            // Compared by reference, so another control with the same name lying on top is caught.
            Assert.True(ReferenceEquals(control, _router.Pressed), $"{_size}: a press on {control.Name} reaches {_router.Pressed?.Name ?? "nothing"}");
            _scene.Input.FeedPointer(false, new Vector2(-10f, -10f));
            _scene.Tick(Step);
            // The router must have let go before the next control is pressed, or that press would
            // be judged on stale state.
            Assert.Null(_router.Pressed);
        }
    }

    private static CapturingLogSink AddedSink()
    {
        return new CapturingLogSink();
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
