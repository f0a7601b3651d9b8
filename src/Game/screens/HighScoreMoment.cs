using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tweens;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// The full-time screen's new-high-score ribbon: shown, with a pop and a slow pulse, when the match
/// just filled in beat the high score the match started with; hidden otherwise. The pulse beats
/// twice and rests, so the screen then holds still.
/// </summary>
public sealed class HighScoreMoment : Component
{
    public const string Caption = "NEW HIGH SCORE!";

    // two whole beats of the pulse, ending where it started
    public const float PulseSeconds = MathF.PI;

    public GameOverScreen? screen;
    public CanvasGroup? ribbon;

    private int? _highScoreAtStart;
    private bool _isNew;
    private float _poppedAt;
    private readonly Action _onStart;
    private readonly Action<GameDataModel> _onFill;
    private readonly Action _onShow;

    public HighScoreMoment()
    {
        _onStart = OnMatchStart;
        _onFill = OnSetGameOverScreen;
        _onShow = OnShow;
    }

    /// <summary>Whether the last filled-in match set a new high score.</summary>
    public bool IsNewHighScore => _isNew;

    protected override void Start()
    {
        GameManager.Instance?.StartGame.Add(_onStart);
        screen?.SetGameOverScreen.Add(_onFill);
        screen?.ShowScreen.Add(_onShow);
        if (ribbon is not null) ribbon.Alpha = 0f;
    }

    protected override void OnDestroy() => GameManager.Instance?.StartGame.Remove(_onStart);

    private void OnMatchStart() => _highScoreAtStart = GameManager.Instance?.HighScore;

    public void OnSetGameOverScreen(GameDataModel data)
    {
        // without a known start the stored high score is the one to beat: a match that equals it set it
        var before = _highScoreAtStart ?? data.HighScore - 1;
        _isNew = data.CurrentScore > 0 && data.CurrentScore > before && data.CurrentScore >= data.HighScore;
        if (ribbon is not null) ribbon.Alpha = _isNew ? 1f : 0f;
    }

    private void OnShow()
    {
        if (!_isNew || ribbon is null) return;
        _poppedAt = Clock.UnscaledTime;
        Scene.Tweens.Kill(ribbon.Transform);
        ribbon.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        Scene.Tweens.Scale(ribbon.Transform, Vector3.One, 0.5f).SetEase(Ease.OutBack).SetDelay(0.35f).SetUpdate(true).SetLink(SceneObject);
    }

    protected override void Update()
    {
        if (!_isNew || ribbon is null) return;
        var t = Clock.UnscaledTime - _poppedAt - 0.85f;
        if (t <= 0f) return;
        var s = t >= PulseSeconds ? 1f : 1f + 0.04f * MathF.Sin(t * 4f);
        ribbon.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
