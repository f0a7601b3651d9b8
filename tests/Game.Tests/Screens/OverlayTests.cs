/*
 * Tests three overlays, each built by hand on a ScreenScene: the loading screen with its delayed
 * warning, the wind indicator and the nickname form. The test runner makes a new instance for each
 * case, so every constructor starts from a new scene and Dispose ends it. Tests raise the screens'
 * events or send taps and text, advance fixed frames of 1/60 second, and read the widgets. Time
 * matters throughout, since fades and turns are sampled both midway and after their end.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

/// <summary>
/// Follows the warning's alpha over time, once with loading left open and once with it ended early.
/// </summary>
public sealed class LoadingScreenTests : IDisposable
{
    private readonly ScreenScene _s = new();
    private readonly LoadingScreen _screen;

    public LoadingScreenTests()
    {
        var o = _s.ScreenObject("loading", alpha: 1f);
        _screen = o.AddComponent<LoadingScreen>();
        _screen.loading = _s.Widget<Text>(o, "loading text", Vector2.Zero, new Vector2(800f, 100f));
        _screen.internetWarning = _s.Widget<Text>(o, "warning", new Vector2(0f, -200f), new Vector2(800f, 200f));
        // The warning starts fully transparent, so any alpha seen later comes from the screen's
        // own fade.
        _screen.internetWarning.Color = Color.White.WithAlpha(0f);
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Shows_its_texts_at_first_run_and_fades_the_warning_in_from_four_to_four_and_a_half_seconds()
    {
        _s.Frame(); // first run
        var started = _s.Scene.Clock.Time;
        Assert.Equal("Loading...", _screen.loading!.Value);
        Assert.Equal("Slow or no internet connection. Please, check your internet settings.", _screen.internetWarning!.Value);

        // Run rounds to whole frames. With started at 1/60 this is 238 frames and ends near 3.98
        // seconds; the next 16 reach 4.25, midway through the fade, and the last 18 reach 4.55,
        // just after it.
        _s.Run(4f - started - 0.02f);
        Assert.Equal(0f, _screen.internetWarning.Color.a);
        _s.Run(0.27f);
        Assert.InRange(_screen.internetWarning.Color.a, 0.5f, 0.95f);
        _s.Run(0.3f);
        Assert.Equal(1f, _screen.internetWarning.Color.a);
    }

    [Fact]
    public void Loading_done_before_four_seconds_never_shows_the_warning()
    {
        _s.Run(1f);
        _screen.HideScreen.Raise();
        // One second plus five goes well past the four-second mark, so a warning still pending
        // after the hide would have had time to appear.
        _s.Run(5f);

        Assert.Equal(0f, _screen.screenCG!.Alpha);
        Assert.Equal(0f, _screen.internetWarning!.EffectiveAlpha);
    }
}

/// <summary>
/// Drives the bar and arrow from wind values, with a GameManager in the scene supplying the
/// greatest strength.
/// </summary>
public sealed class WindIndicatorScreenTests : IDisposable
{
    private readonly ScreenScene _s = new();
    private readonly WindIndicatorScreen _screen;
    private readonly GameManager _rules;

    public WindIndicatorScreenTests()
    {
        _rules = _s.Scene.CreateObject("rules").AddComponent<GameManager>();
        // With 200 as the maximum, the fill is the wind's size divided by 200: 100 gives 0.5 and
        // -50 gives 0.25.
        _rules.MaxWindIntensity = 200f;
        var o = _s.ScreenObject("wind", alpha: 1f);
        _screen = o.AddComponent<WindIndicatorScreen>();
        _screen.windIntensity = _s.Widget<Image>(o, "bar", Vector2.Zero, new Vector2(600f, 40f));
        _screen.windIntensity.Type = ImageType.Filled;
        _screen.windIntensity.FillAmount = 0f;
        _screen.windDirection = _s.Widget<Image>(o, "arrow", new Vector2(0f, 80f), new Vector2(120f, 80f)).Transform;
        _s.Frame();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Sets the rule's value before raising the event, so the screen finds the same wind whether it
    /// reads the argument or the GameManager.
    /// </summary>
    private void Wind(float value)
    {
        _rules.wind = value;
        _screen.SetWind.Raise(value);
    }

    private float ArrowYaw() => _screen.windDirection!.LocalRotation.EulerAngles.y;

    /// <summary>
    /// Winds of 900 and -900 are beyond the maximum and stop at a full bar. Zero points the arrow
    /// the same way as a negative wind, at 180 degrees.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.5f, 0f)]
    [InlineData(-50f, 0.25f, 180f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(900f, 1f, 0f)]
    [InlineData(-900f, 1f, 180f)]
    public void The_bar_follows_the_strength_and_the_arrow_the_sign(float wind, float fill, float yaw)
    {
        // Starts bar and arrow at values that no case expects, so each must really move to pass.
        _screen.windIntensity!.FillAmount = 0.8f;
        _screen.windDirection!.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Wind(wind);
        _s.Run(0.25f);
        // After 0.25 seconds the bar must still be on its way; by 0.55 it must have arrived, which
        // rules out a jump straight to the value.
        Assert.NotEqual(fill, _screen.windIntensity.FillAmount, 3);
        _s.Run(0.3f);

        Assert.Equal(fill, _screen.windIntensity.FillAmount, 4);
        Assert.Equal(yaw, ArrowYaw(), 1);
    }

    [Fact]
    public void Two_sign_changes_within_half_a_second_end_at_the_latest_direction()
    {
        Wind(50f);
        _s.Run(0.1f);
        Wind(-50f);
        _s.Run(0.1f);
        // Each change comes 0.1 seconds after the last, while the earlier turn is still running.
        // An older turn that won would leave the arrow at 180; the latest wind gives 0 and a fill
        // of 80 / 200 = 0.4.
        Wind(80f);
        _s.Run(1f);

        Assert.Equal(0f, ArrowYaw(), 1);
        Assert.Equal(0.4f, _screen.windIntensity!.FillAmount, 4);
    }
}

/// <summary>
/// Covers when the next button is enabled and what a tap on it stores. Preferences go to a
/// temporary folder of the test's own, so cases cannot see each other's values.
/// </summary>
public sealed class UsernameScreenTests : IDisposable
{
    private readonly ScreenScene _s = new();
    private readonly UsernameScreen _screen;
    private readonly string _folder = Directory.CreateTempSubdirectory("nickname-screen-").FullName;

    public UsernameScreenTests()
    {
        var o = _s.ScreenObject("nickname", alpha: 0f);
        _screen = o.AddComponent<UsernameScreen>();
        _screen.username = Field(o, "username", 200f);
        _screen.email = Field(o, "email", 0f);
        _screen.next = _s.Widget<Button>(o, "next", new Vector2(0f, -300f), new Vector2(400f, 120f));
        _screen.next.AddComponent<Image>();
        // The click handler is wired by hand here, so the tap tests go through the button and its
        // enabled state instead of calling the handler directly.
        _screen.next.OnClick.Add(_screen.OnClickNext);
        _screen.preferenceStore = Platform.Stores.PreferenceStore.InFolder(_folder);
        _s.Frame();
    }

    private InputField Field(Platform.Scenes.SceneObject parent, string name, float y)
    {
        var field = _s.Widget<InputField>(parent, name, new Vector2(0f, y), new Vector2(800f, 120f));
        field.AddComponent<Image>();
        field.TextComponent = _s.Widget<Text>(field.SceneObject, name + " text", Vector2.Zero, new Vector2(780f, 100f));
        return field;
    }

    public void Dispose()
    {
        // The scene is ended before its folder is deleted, so nothing in it is still running when
        // the store's files go.
        _s.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_next_control_follows_the_fields_every_frame_also_while_hidden()
    {
        // A name of spaces counts as filled in, since only an empty one blocks. An address needs a
        // dot in its domain and no dot right before the @, while capitals and a trailing line
        // break are accepted.
        var steps = new (string Name, string Email, bool Enabled)[]
        {
            ("", "", false),
            ("Kai", "", false),
            ("Kai", "kai@club", false),
            ("Kai", "kai@club.com", true),
            ("", "kai@club.com", false),
            ("   ", "kai@club.com", true),
            ("   ", "kai@club.com\n", true),
            ("   ", "kai.@club.com", false),
            ("Kai", "KAI@CLUB.COM", true),
        };
        foreach (var (name, email, enabled) in steps)
        {
            _screen.username!.Text = name;
            _screen.email!.Text = email;
            // ShowScreen is never raised here, so the group stays at alpha 0 and the check must
            // run without the screen being visible.
            _s.Frame();
            Assert.True(enabled == _screen.next!.Interactable, $"'{name}' / '{email}' should leave next {(enabled ? "enabled" : "disabled")}");
        }
    }

    [Fact]
    public void A_filled_in_address_enables_next_as_soon_as_a_nickname_is_typed()
    {
        _screen.SetEmailField("fan@club.com");
        _screen.ShowScreen.Raise();
        _s.Frame();
        Assert.Equal("fan@club.com", _screen.email!.Text);
        Assert.False(_screen.next!.Interactable);

        // The canvas centre is (540, 960) and the username field sits 200 above it, so this tap
        // lands in its middle.
        _s.Tap(new Vector2(540f, 960f + 200f));
        Assert.True(_screen.username!.IsFocused);
        _s.Scene.Input.FeedText("K");
        _s.Frame();
        Assert.Equal("K", _screen.username.Text);
        Assert.True(_screen.next.Interactable);
    }

    [Fact]
    public void Next_stores_both_texts_exactly_as_typed_then_hides_the_screen()
    {
        var hidden = 0;
        _screen.HideScreenComplete.Add(() => hidden++);
        _screen.ShowScreen.Raise();
        // Lets the show finish before typing and tapping, so the tap meets a screen that accepts
        // input.
        _s.Run(0.5f);
        _screen.username!.Text = "  Kai \"K\" ";
        _screen.email!.Text = "Kai@Club.com\n";
        _s.Frame();

        _s.Tap(new Vector2(540f, 960f - 300f));
        // Input must be off as soon as the tap is handled, before the hide has run its course, so
        // a second tap cannot store again.
        Assert.False(_screen.screenCG!.Interactable);
        _s.Run(0.5f);

        // Reads through a newly opened store on the same folder, not the screen's own object. The
        // outer spaces, quotes and line break show that nothing is trimmed or escaped away.
        var stored = Platform.Stores.PreferenceStore.InFolder(_folder);
        Assert.Equal("  Kai \"K\" ", stored.GetString("username", "none"));
        Assert.Equal("Kai@Club.com\n", stored.GetString("email", "none"));
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void A_disabled_next_control_stores_nothing()
    {
        _screen.ShowScreen.Raise();
        _screen.username!.Text = "Kai";
        _screen.email!.Text = "not an address";
        _s.Frame();
        // The tap lands on the button's centre at y 660, so the missing keys come from its
        // disabled state and not from a tap that missed.
        _s.Tap(new Vector2(540f, 960f - 300f));

        Assert.False(_screen.preferenceStore!.HasKey("username"));
        Assert.False(_screen.preferenceStore.HasKey("email"));
    }
}
