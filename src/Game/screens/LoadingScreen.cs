using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>Shown from scene start until every picture is present; warns about the connection when that takes long.</summary>
public sealed class LoadingScreen : GameScreen
{
    public const string LoadingText = "Loading...";
    public const string InternetWarningText = "Slow or no internet connection. Please, check your internet settings.";
    public const float WarningDelay = 4f;

    public Text? internetWarning;
    public Text? loading;

    protected override void Start()
    {
        if (loading is not null) loading.Value = LoadingText;
        if (internetWarning is not null) internetWarning.Value = InternetWarningText;
        Invoke(ShowInternetWarningMessage, WarningDelay);
    }

    /// <summary>Fades the warning in; a hidden screen keeps it invisible through its own group.</summary>
    public void ShowInternetWarningMessage()
    {
        var warning = internetWarning;
        if (warning is null) return;
        Scene.Tweens.To(() => warning.Color.a, a => warning.Color = warning.Color.WithAlpha(a), 1f, FadeDuration, warning)
            .SetLink(warning.SceneObject);
    }
}
