/*
 * Runs the AutoPlayer component in a bare scene with a canvas and a pointer router, and checks how
 * it gets through a session: filling in the fields and pressing start, swiping during a match,
 * then leaving after the last one. Each test builds only the widgets or the GameManager it needs,
 * sets the game state by hand and lets frames pass with Run. Results are read from the widgets,
 * from the bot's own counters and from a probe that records the pointer. The last test checks the
 * swipe geometry directly, without the scene.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Desktop.Tests.Bot;

public sealed class AutoPlayerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Scene _scene = new();
    private readonly SceneObject _canvas;

    public AutoPlayerTests()
    {
        _scene.Input.FeedScreenSize(540, 960);
        _scene.CreateObject("EventSystem").AddComponent<PointerRouter>();
        _canvas = _scene.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    private SceneObject Widget(string name, float x, float y, float w = 400f, float h = 120f)
    {
        var o = _scene.CreateObject(name, _canvas.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        rect.Pivot = Vector2.Zero;
        o.AddComponent<Image>();
        return o;
    }

    private sealed class PointerProbe : Component
    {
        public readonly List<(bool Down, bool Up, Vector2 At)> Frames = new();

        /// <summary>
        /// Adds one entry per update, so an index in the list serves as a frame number when presses
        /// and releases are paired.
        /// </summary>
        protected override void Update() =>
            Frames.Add((Scene.Input.PointerDown, Scene.Input.PointerUp, Scene.Input.PointerPosition));
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _scene.Tick(Dt);
    }

    [Fact]
    public void Types_a_nickname_and_an_email_address_into_the_empty_fields_then_presses_start()
    {
        var nickname = Widget("NicknameField", 300f, 1200f).AddComponent<InputField>();
        var email = Widget("EmailField", 300f, 1000f).AddComponent<InputField>();
        email.ContentType = InputContentType.EmailAddress;
        var start = Widget("startButton", 300f, 400f).AddComponent<Button>();
        var starts = 0;
        start.OnClick.Add(() => starts++);
        var bot = _scene.CreateObject("Bot").AddComponent(new AutoPlayer { ActionInterval = 4, Nickname = "Kim", Email = "kim@example.org" });

        Run(120);

        Assert.Equal("Kim", nickname.Text);
        Assert.Equal("kim@example.org", email.Text);
        // The button stays in the scene after a click, so further clicks within the 120 frames are
        // accepted.
        Assert.True(starts >= 1, "the start button was never clicked");
        // Starting is not the end of the bot's work: no match has been played yet.
        Assert.False(bot.Finished);
    }

    [Fact]
    public void During_a_match_it_swipes_upwards_with_a_press_moves_and_a_release()
    {
        var manager = _scene.CreateObject("GameManager").AddComponent<GameManager>();
        var probe = _scene.CreateObject("Probe").AddComponent<PointerProbe>();
        var bot = _scene.CreateObject("Bot").AddComponent(new AutoPlayer { SwipeInterval = 20, Seed = 5 });
        _scene.Tick(Dt);
        manager.gameState = GameState.OnGoing;

        Run(400);

        var downs = probe.Frames.Select((f, i) => (f, i)).Where(p => p.f.Down).Select(p => p.i).ToList();
        var ups = probe.Frames.Select((f, i) => (f, i)).Where(p => p.f.Up).Select(p => p.i).ToList();
        Assert.True(downs.Count >= 3, $"only {downs.Count} swipes began");
        // The bot's own count must agree with the presses that really arrived as input.
        Assert.Equal(bot.Swipes, downs.Count);
        var ends = new List<Vector2>();
        foreach (var down in downs)
        {
            // Pairs each press with the nearest later release; First throws if a press has none.
            var up = ups.First(u => u > down);
            Assert.True(up - down >= 6, "a swipe must take several frames");
            var from = probe.Frames[down].At;
            var to = probe.Frames[up].At;
            // Pointer y grows upwards, so a positive difference is an upward swipe; it must exceed
            // 192 pixels, a fifth of the screen's height.
            Assert.True(to.y - from.y > 960 * 0.2f, $"the swipe from {from} to {to} is not upwards enough");
            // Looks only at the frames strictly between press and release: for a press at 10 and a
            // release at 16 these are 11 to 15, and at least three of the five positions must
            // differ.
            var moves = probe.Frames.Skip(down + 1).Take(up - down - 1).Select(f => f.At).Distinct().Count();
            Assert.True(moves >= 3, "the pointer must move between the press and the release");
            ends.Add(to - from);
        }
        Assert.True(ends.Distinct().Count() == ends.Count, "every swipe should differ in aim or length");
    }

    [Fact]
    public void After_the_last_match_it_presses_leave_and_finishes()
    {
        var manager = _scene.CreateObject("GameManager").AddComponent<GameManager>();
        var leave = Widget("leaveGameButton", 300f, 300f).AddComponent<Button>();
        var leaves = 0;
        leave.OnClick.Add(() => leaves++);
        var bot = _scene.CreateObject("Bot").AddComponent(new AutoPlayer { ActionInterval = 3, TargetMatches = 1 });
        _scene.Tick(Dt);
        manager.gameState = GameState.OnGoing;
        Run(3);
        manager.gameState = GameState.GameOver;

        Run(300);

        // The state stays GameOver for all 300 frames, yet the match must be counted once and
        // leave clicked once.
        Assert.Equal(1, bot.MatchesFinished);
        Assert.Equal(1, leaves);
        Assert.True(bot.Finished);
    }

    /// <summary>
    /// The phone-wide view is the smaller of the width and 9/16 of the height: 1280 x 720 gives
    /// 405, while 360 x 800 keeps 360 because 450 would be wider than the screen.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540f)]
    [InlineData(360, 800, 360f)]
    [InlineData(1280, 720, 405f)] // a phone's width at that height
    [InlineData(800, 700, 393.75f)]
    public void A_swipe_leans_by_at_most_a_fifth_of_a_phone_wide_view_from_the_lower_middle(int width, int height, float phoneWide)
    {
        // The fixed seed makes the 400 swipes the same on every run.
        var random = new Random(11);
        var leans = new List<float>();
        for (var i = 0; i < 400; i++)
        {
            var swipe = AutoPlayerSwipe.Upward(random, width, height);
            Assert.InRange(swipe.From.x, width / 2f - 0.06f * phoneWide - 0.01f, width / 2f + 0.06f * phoneWide + 0.01f);
            Assert.True(swipe.To.y > swipe.From.y);
            leans.Add(swipe.To.x - swipe.From.x);
        }
        // Bounds the extremes from both sides: no lean may pass a fifth of the view, and the
        // widest must reach at least 0.15 of it, so swipes that all go nearly straight fail too.
        // For a width of 405 the leftmost lean lies between -81 and -60.75; the extra 0.01 allows
        // for float rounding.
        Assert.InRange(leans.Min(), -0.2f * phoneWide - 0.01f, -0.15f * phoneWide);
        Assert.InRange(leans.Max(), 0.15f * phoneWide, 0.2f * phoneWide + 0.01f);
    }

    public void Dispose() => _scene.Dispose();
}
