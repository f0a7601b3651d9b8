using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// Base of every screen of the flow: raise <see cref="ShowScreen"/> or <see cref="HideScreen"/> and
/// the screen's canvas group fades in or out over half a second of game time. Controls follow the
/// latest request at once; the completion events follow the fade.
/// </summary>
public class GameScreen : Component
{
    public const float FadeDuration = 0.5f;
    public const string NoCanvasGroupLine = "<color=yellow>Screen does not have canvasgroup</color>";

    public CanvasGroup? screenCG;
    public GameEvent ShowScreen = new();
    public GameEvent HideScreen = new();
    public GameEvent ShowScreenComplete = new();
    public GameEvent HideScreenComplete = new();

    protected override void Awake() => ScreenAwake();

    /// <summary>
    /// The base's creation step. A screen with a creation step of its own runs this first; the show
    /// and hide steps are subscribed here so they run before any handler added later.
    /// </summary>
    public void ScreenAwake()
    {
        ShowScreen.Add(OnShowScreen);
        HideScreen.Add(OnHideScreen);
        var group = GetComponent<CanvasGroup>();
        if (group is null)
        {
            Log.Warning(NoCanvasGroupLine);
            return;
        }
        screenCG = group;
    }

    private void OnShowScreen()
    {
        var group = GetComponent<CanvasGroup>();
        if (group is not null) screenCG = group;
        else Log.Warning(NoCanvasGroupLine);

        var cg = screenCG;
        if (cg is null) return;
        Scene.Tweens.Fade(cg, 1f, FadeDuration).SetLink(SceneObject).OnComplete(() => ShowScreenComplete.RaiseIfHandled());
        cg.Interactable = true;
        cg.BlocksRaycasts = true;
    }

    private void OnHideScreen()
    {
        var cg = screenCG;
        if (cg is null) return;
        Scene.Tweens.Fade(cg, 0f, FadeDuration).SetLink(SceneObject).OnComplete(() => HideScreenComplete.RaiseIfHandled());
        cg.Interactable = false;
        cg.BlocksRaycasts = false;
    }
}
