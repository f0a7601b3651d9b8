using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// The club's splash picture for two seconds, then the instructions behind it with the play and
/// official rules controls; reports the landing and onboarding page views.
/// </summary>
public sealed class SplashScreen : GameScreen
{
    public const float SplashSeconds = 2f;

    public ServerLoadImage? splash;
    public ServerLoadImage? prize;
    public ServerLoadImage? instruction;
    /// <summary>What lies under the splash picture: kept out of sight until the splash fades away.</summary>
    public CanvasGroup? underSplash;

    protected override void Start()
    {
        if (Config.Instance is { } config) config.ConfigReady.Add(OnConfigReady);
        else Log.Error("The splash screen found no configuration loader; its pictures get no address.");
        ShowScreen.Add(OnShowSplash);
    }

    private void OnConfigReady()
    {
        var document = Config.Instance?.ConfigModel;
        if (document is null) return;
        splash?.SetAssetUrl(document.ruvevEzar.splash);
        instruction?.SetAssetUrl(document.ruvevEzar.instructions);
    }

    private void OnShowSplash()
    {
        if (Analytics() is { } analytics)
            analytics.AR_GAME_LANDING_KEY = analytics.PageStart(analytics.AR_GAME_LANDING, string.Empty);
        // a fading screen draws each widget at its alpha, so the layer under the splash would show through
        if (underSplash is not null) underSplash.Alpha = SplashPicture() is { Color.a: > 0f } ? 0f : 1f;
        Invoke(SplashHide, SplashSeconds);
    }

    public void SplashHide()
    {
        if (Analytics() is { } analytics)
        {
            analytics.PageEnd(analytics.AR_GAME_LANDING_KEY);
            analytics.AR_GAME_ONBOARDING_KEY = analytics.PageStart(analytics.AR_GAME_ONBOARDING, string.Empty);
        }
        if (underSplash is not null) underSplash.Alpha = 1f;
        var picture = SplashPicture();
        if (picture is null) return;
        Scene.Tweens.To(() => picture.Color.a, a => picture.Color = picture.Color.WithAlpha(a), 0f, FadeDuration, picture)
            .SetLink(picture.SceneObject);
    }

    public void OnClickPlayNow()
    {
        if (Analytics() is { } analytics) analytics.PageEnd(analytics.AR_GAME_ONBOARDING_KEY);
        HideScreen.Raise();
    }

    public void OnClickOfficialRules()
    {
        if (Analytics() is { } analytics)
        {
            analytics.PageEnd(analytics.AR_GAME_ONBOARDING_KEY);
            analytics.TrackCustomWithResource(analytics.BUTTON_CLICK, analytics.OFFICIAL_RULES, analytics.AR_GAME_ONBOARDING, string.Empty);
        }
        Context.Application.OpenUrl(BuildSettings.Of(Context).officialRulesUrl);
    }

    private RawImage? SplashPicture() => splash?.rawImage ?? splash?.GetComponent<RawImage>();

    private static NativeAnalytics? Analytics()
    {
        var analytics = NativeAnalytics.Instance;
        if (analytics is null) Log.Error("No analytics bridge in the scene; the page view is not reported.");
        return analytics;
    }
}
