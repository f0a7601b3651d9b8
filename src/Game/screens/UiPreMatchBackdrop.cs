using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// A backdrop in the club's colour under every screen until the first match starts, so the fades of
/// the loading, splash, instruction and nickname screens show the club and not the empty stadium.
/// It fades away when the match starts and stays away.
/// </summary>
public sealed class UiPreMatchBackdrop : Component
{
    public CanvasGroup? group;

    private readonly Action _onStart;
    private bool _gone;

    public UiPreMatchBackdrop() => _onStart = OnMatchStart;

    public bool IsGone => _gone;

    protected override void Start() => GameManager.Instance?.StartGame.Add(_onStart);

    protected override void OnDestroy() => GameManager.Instance?.StartGame.Remove(_onStart);

    private void OnMatchStart()
    {
        if (_gone || group is null) return;
        _gone = true;
        Scene.Tweens.Fade(group, 0f, GameScreen.FadeDuration).SetLink(SceneObject);
    }
}
