/*
 * Tests the splash screen's timing together with the activity intents it sends, on a small
 * hand-built scene. Raising ShowScreen starts the landing view and a two-second timer; when the
 * timer ends, the landing view is closed, onboarding starts and the splash picture fades to reveal
 * the instructions. The recording host keeps the intents in order, so most checks compare the
 * whole list and catch extra or misplaced entries as well as missing ones.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

public sealed class SplashScreenTests : IDisposable
{
    private const string Landing = "start activity|AR_GAME_LANDING|";
    private const string Onboarding = "start activity|AR_GAME_ONBOARDING|";
    private const string End = "end activity";
    private const string RulesClick = "custom activity|BUTTON_CLICK|OFFICIAL_RULES|AR_GAME_ONBOARDING|";

    private readonly ScreenScene _s = new();
    private readonly RecordingHost _host;
    private readonly Config _config;
    private readonly SplashScreen _screen;
    private readonly List<string> _hidden = new();

    public SplashScreenTests()
    {
        // The host is attached before the components exist, so that no intent escapes the list.
        _host = new RecordingHost(_s.Scene.Context);
        _config = _s.Scene.CreateObject("config").AddComponent<Config>();
        _s.Scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        var o = _s.ScreenObject("splash", alpha: 0f);
        _screen = o.AddComponent<SplashScreen>();
        // The two pictures are assigned by hand because no builder runs here; this happens before
        // the first frame.
        _screen.instruction = Picture(o, "instruction");
        _screen.splash = Picture(o, "splash");
        _screen.HideScreenComplete.Add(() => _hidden.Add("hidden"));
        _s.Frame();
    }

    private ServerLoadImage Picture(Platform.Scenes.SceneObject parent, string name)
    {
        var picture = _s.Widget<RawImage>(parent, name, Vector2.Zero, new Vector2(1080f, 1920f));
        return picture.AddComponent<ServerLoadImage>();
    }

    public void Dispose()
    {
        _s.Dispose();
    }

    /// <summary>
    /// Opacity of the splash picture alone. It is separate from the screen group's alpha: after the
    /// fade this is 0 while the group is still 1.
    /// </summary>
    private float SplashAlpha => _screen.splash!.rawImage!.Color.a;

    [Fact]
    public void The_splash_shows_two_seconds_then_fades_to_the_instructions_with_the_page_views_in_order()
    {
        _screen.ShowScreen.Raise();
        Assert.Equal([Landing], _host.Intents);

        // Stops just short of two seconds; the next 0.04 seconds cross the limit, which pins the
        // moment of the change closely from both sides.
        _s.Run(1.98f);
        Assert.Equal([Landing], _host.Intents);
        Assert.Equal(1f, SplashAlpha);
        _s.Run(0.04f);
        Assert.Equal([Landing, End, Onboarding], _host.Intents);
        _s.Run(0.25f);
        // A quarter second into the fade the picture must be partly transparent, which rules out a
        // sudden cut. The range is wide, so the exact curve is left open.
        Assert.InRange(SplashAlpha, 0.1f, 0.5f);
        _s.Run(0.3f);
        Assert.Equal(0f, SplashAlpha);
        Assert.Equal(1f, _screen.screenCG!.Alpha);

        _screen.OnClickPlayNow();
        _s.Run(0.5f);
        Assert.Equal([Landing, End, Onboarding, End], _host.Intents);
        Assert.Equal(["hidden"], _hidden);
    }

    [Fact]
    public void Play_before_two_seconds_still_ends_the_landing_view_starts_onboarding_and_fades_the_hidden_splash()
    {
        _screen.ShowScreen.Raise();
        _s.Run(1f);
        _screen.OnClickPlayNow();
        _s.Run(0.5f);
        Assert.Equal(["hidden"], _hidden);
        Assert.Equal([Landing, End], _host.Intents);

        // Brings the total to 2.6 seconds. Play does not cancel the timer, so at two seconds it
        // still sends its own end and onboarding intents, giving two ends in a row, and fades the
        // picture although the screen is already hidden.
        _s.Run(1.1f);
        Assert.Equal([Landing, End, End, Onboarding], _host.Intents);
        Assert.Equal(0f, SplashAlpha);
        Assert.Equal(0f, _screen.screenCG!.Alpha);
    }

    [Fact]
    public void Official_rules_then_play_ends_onboarding_twice_and_opens_the_rules_link_once()
    {
        _screen.ShowScreen.Raise();
        _s.Run(2.5f);

        _screen.OnClickOfficialRules();
        // Opening the rules ends onboarding before the click is reported. The screen stays up, so
        // Play can still be pressed and sends a second end.
        Assert.Equal([Landing, End, Onboarding, End, RulesClick], _host.Intents);
        Assert.Equal([BuildSettings.Of(_s.Scene.Context).officialRulesUrl], _host.Services.OpenedUrls);
        Assert.Equal(1f, _screen.screenCG!.Alpha);

        _screen.OnClickPlayNow();
        Assert.Equal([Landing, End, Onboarding, End, RulesClick, End], _host.Intents);
    }

    [Fact]
    public void Every_show_starts_its_own_landing_view_and_timer()
    {
        _screen.ShowScreen.Raise();
        _s.Run(1f);
        _screen.ShowScreen.Raise();
        // Now 2.5 seconds after the first show and 1.5 after the second, so only the first timer
        // has run out. One more second lets the second one end too, and it repeats the same two
        // intents.
        _s.Run(1.5f);
        Assert.Equal([Landing, Landing, End, Onboarding], _host.Intents);
        _s.Run(1f);
        Assert.Equal([Landing, Landing, End, Onboarding, End, Onboarding], _host.Intents);
    }

    [Fact]
    public void A_ready_configuration_addresses_the_splash_then_the_instructions()
    {
        var document = new ConfigModel();
        document.ruvevEzar.splash = new MultipleScreenAssets { parentUrl = "http://club.test/splash/", format = "png" };
        document.ruvevEzar.instructions = new MultipleScreenAssets { parentUrl = "http://club.test/howto/", format = "jpg" };
        _config.ConfigModel = document;
        // Drops the lines logged during set-up, so that only requests caused by the event are
        // counted.
        _s.Log_.Clear();

        _config.ConfigReady.Raise();

        // The address is the parent address, then "Universal", a dot and the format.
        Assert.Equal("http://club.test/splash/Universal.png", _screen.splash!.imageURL);
        Assert.Equal("http://club.test/howto/Universal.jpg", _screen.instruction!.imageURL);
        // no downloader in this scene: each request is logged, in the order they were made
        var requests = _s.Log_.Lines.Where(l => l.Contains("Universal.")).ToList();
        Assert.Collection(requests, l => Assert.Contains("/splash/", l), l => Assert.Contains("/howto/", l));
    }
}
