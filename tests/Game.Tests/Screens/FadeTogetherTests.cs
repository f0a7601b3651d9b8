/*
 * Checks that fading a screen's canvas group fades everything on it equally, and that the splash
 * cover and the club backdrop hide what they should. The tests drive BuiltScreens to a chosen
 * moment of a fade and take its draw list. Ratios turns that list into one figure per widget, its
 * drawn alpha divided by its own, which can be compared with the alpha of the group.
 */
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

/// <summary>A fading screen is one sheet: every widget on it, controls and captions included, at the screen's alpha.</summary>
public sealed class FadeTogetherTests : IDisposable
{
    private readonly BuiltScreens _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Climbs from the widget through its parents, so a widget at any depth counts, as does one on
    /// the screen object itself.
    /// </summary>
    private static bool Under(Graphic g, SceneObject screen)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, screen)) return true;
        return false;
    }

    // Each widget's drawn alpha over the alpha its own colour asks for.
    private List<(string Name, float Ratio)> Ratios(GameScreen screen) =>
        _s.DrawList()
            .Where(i => Under(i.Source, screen.SceneObject) && i.Source.Color.a > 0f)
            .Select(i => (i.Source.Name, i.Color.a / i.Source.Color.a))
            .ToList();

    public static TheoryData<string> Screens => ["GameOver", "Splash", "LeaderBoard"];

    /// <summary>
    /// Any name other than the first two selects the leaderboard, so a name added to Screens needs
    /// its own arm here.
    /// </summary>
    private GameScreen Pick(string name) => name switch
    {
        "GameOver" => _s.Ui.GameOver,
        "Splash" => _s.Ui.Splash,
        _ => _s.Ui.LeaderBoard,
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Halfway_through_a_hide_every_widget_of_the_screen_shows_at_the_screens_alpha(string name)
    {
        var screen = Pick(name);
        _s.Show(screen);
        screen.HideScreen.Raise();
        _s.Run(0.15f);
        var alpha = screen.screenCG!.Alpha;
        // The screen must really be part way through. At full alpha a widget that ignored the
        // group would show a ratio of 1 as well and pass unnoticed.
        Assert.InRange(alpha, 0.2f, 0.9f);

        var ratios = Ratios(screen);
        Assert.NotEmpty(ratios);
        Assert.All(ratios, r => Assert.True(MathF.Abs(r.Ratio - alpha) < 0.01f, $"{r.Name} shows at {r.Ratio:0.00} of its colour while the screen is at {alpha:0.00}"));
    }

    [Fact]
    public void While_the_splash_fades_in_nothing_under_it_shows_through_and_once_it_fades_away_the_instructions_show_whole()
    {
        var splash = _s.Ui.Splash;
        var cover = splash.splash!.GetComponent<RawImage>()!;
        splash.ShowScreen.Raise();
        _s.Run(0.2f);
        Assert.InRange(splash.screenCG!.Alpha, 0.1f, 0.9f);
        // Widgets hidden behind the cover may be in the draw list at alpha 0, so only those with
        // some visible share are kept.
        var showing = Ratios(splash).Where(r => r.Ratio > 0f).Select(r => r.Name).ToList();
        Assert.Contains(cover.Name, showing);
        Assert.All(showing, name => Assert.True(name.StartsWith(cover.Name) || name.EndsWith("Backdrop"), $"{name} shows through the fading splash"));

        _s.Run(SplashScreen.SplashSeconds + SplashScreen.FadeDuration + 0.2f);
        // The cover leaves by its own colour, not by the screen's group, which is why the
        // instructions on the same screen can stay at full strength.
        Assert.Equal(0f, cover.Color.a);
        var items = _s.DrawList();
        // Single also fails if a widget is missing from the draw list or drawn twice.
        foreach (var g in new Graphic[] { splash.instruction!.GetComponent<RawImage>()!, _s.Ui.PlayNow.GetComponent<RawImage>()! })
            Assert.Equal(g.Color.a, items.Single(i => i.Source == g).Color.a, 3);
    }

    [Fact]
    public void The_share_control_and_its_caption_fade_in_step_with_the_pictured_controls()
    {
        _s.Show(_s.Ui.GameOver);
        _s.Ui.GameOver.HideScreen.Raise();
        _s.Run(0.1f);
        var items = _s.DrawList();
        // Both figures come from the same draw list, so the controls are compared at the same
        // frame of the fade.
        float Alpha(Graphic g) => items.Single(i => i.Source == g).Color.a / g.Color.a;
        var share = _s.Ui.ShareButton.GetComponent<Image>()!;
        var shareCaption = _s.Ui.ShareButton.SceneObject.GetComponentInChildren<Text>()!;
        var playAgain = _s.Ui.PlayAgain.GetComponent<RawImage>()!;
        Assert.Equal(Alpha(playAgain), Alpha(share), 3);
        Assert.Equal(Alpha(playAgain), Alpha(shareCaption), 3);
        Assert.Equal(Alpha(playAgain), _s.Ui.GameOver.screenCG!.Alpha, 3);
    }

    [Fact]
    public void A_control_switched_off_dims_with_its_caption_while_its_screen_stays_bright()
    {
        _s.Show(_s.Ui.Username);
        _s.Frame();
        var next = _s.Ui.Next;
        Assert.False(next.Interactable); // both fields are empty
        var items = _s.DrawList();
        var face = items.Single(i => i.Source == next.GetComponent<Image>());
        var caption = items.Single(i => i.Source == next.SceneObject.GetComponentInChildren<Text>());
        // The screen itself is fully shown, so the ratio is the dimming of the control alone, and
        // the caption has to get the same share as the face.
        Assert.Equal(UiControlLook.DimmedAlpha, face.Color.a / face.Source.Color.a, 3);
        Assert.Equal(UiControlLook.DimmedAlpha, caption.Color.a / caption.Source.Color.a, 3);
    }

    [Fact]
    public void Until_the_first_match_starts_the_club_backdrop_lies_under_every_screen_and_then_goes()
    {
        var backdrop = _s.Ui.Backdrop.group!;
        var items = _s.DrawList();
        var fill = items.FindIndex(i => Under(i.Source, backdrop.SceneObject));
        // The list runs from bottom to top, so index 0 means that nothing lies beneath the
        // backdrop. A missing backdrop would give -1 and fail here too.
        Assert.Equal(0, fill);
        Assert.Equal(1f, items[0].Color.a);
        Assert.Equal(0f, items[0].ScreenRect.x);
        Assert.Equal(540f, items[0].ScreenRect.width);
        Assert.Equal(960f, items[0].ScreenRect.height);

        // the loading screen fades out and the splash fades in: the backdrop never moves
        _s.Ui.Loading.HideScreen.Raise();
        _s.Run(0.3f);
        _s.Ui.Splash.ShowScreen.Raise();
        _s.Run(0.2f);
        Assert.Equal(1f, backdrop.Alpha);

        _s.Rules.StartGame.Raise();
        _s.Run(0.6f);
        Assert.Equal(0f, backdrop.Alpha);
        // Once gone, the backdrop is left out of the draw list altogether instead of being drawn
        // at alpha 0.
        Assert.DoesNotContain(_s.DrawList(), i => Under(i.Source, backdrop.SceneObject));
        // A repeated start must not bring the backdrop back.
        _s.Rules.StartGame.Raise();
        _s.Run(0.6f);
        Assert.Equal(0f, backdrop.Alpha);
    }
}
