using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tweens;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// What the player sees when a kick is decided: a GOAL banner with the points flying from it to the
/// score, or a WIDE (SHORT when the ball never reached the line) banner that shakes. The latest
/// report decides: a miss takes the goal banner's place at once, and the next kick clears it.
/// Runs on unscaled time, so slow motion does not hold the banner.
/// </summary>
public sealed class KickFeedback : Component
{
    public const string GoalText = "GOAL!";
    public const string WideText = "WIDE";
    public const string ShortText = "SHORT";

    /// <summary>How long a banner stays before it fades, in seconds.</summary>
    public const float Hold = 1.3f;
    public const float FadeOut = 0.25f;
    public const float FlyTime = 0.7f;

    public CanvasGroup? banner;
    public Image? band;
    public Text? caption;
    public Color goalBand = UiTheme.Primary;
    public Color goalCaption = UiTheme.GoldLight;
    public Color missBand = UiTheme.Flag;
    public Color missCaption = UiTheme.Ink;

    /// <summary>The points that fly to the score; hidden between goals.</summary>
    public Text? points;
    public RectTransform? scoreFigure;
    public Canvas? canvas;

    /// <summary>The ball and the goal line's z, to tell a short kick from a wide one.</summary>
    public Transform? ball;
    public float goalLineZ;

    private readonly Action<bool, Area> _onFinish;
    private readonly Action _onShoot;
    private float _shownAt = float.NegativeInfinity;
    private bool _shaking;

    public KickFeedback()
    {
        _onFinish = OnFinishShoot;
        _onShoot = OnShoot;
    }

    /// <summary>The text of the banner while one is showing, else null.</summary>
    public string? Showing => banner is { Alpha: > 0f } && caption is not null ? caption.Value : null;

    protected override void Start()
    {
        GoalDetermine.EventFinishShoot.Add(_onFinish);
        Shoot.EventShoot.Add(_onShoot);
        if (banner is not null) banner.Alpha = 0f;
        if (points is not null) points.Enabled = false;
    }

    protected override void OnDestroy()
    {
        GoalDetermine.EventFinishShoot.Remove(_onFinish);
        Shoot.EventShoot.Remove(_onShoot);
    }

    public void OnFinishShoot(bool isGoal, Area area)
    {
        if (isGoal)
        {
            ShowBanner(GoalText, goalBand, goalCaption, shake: false);
            FlyPoints();
        }
        else
        {
            var isShort = ball is not null && ball.Position.z < goalLineZ;
            ShowBanner(isShort ? ShortText : WideText, missBand, missCaption, shake: true);
        }
    }

    private void OnShoot()
    {
        if (banner is null || banner.Alpha <= 0f) return;
        Scene.Tweens.Kill(banner);
        Scene.Tweens.Fade(banner, 0f, 0.15f).SetUpdate(true).SetLink(SceneObject);
    }

    private void ShowBanner(string text, Color bandColour, Color captionColour, bool shake)
    {
        if (banner is null || caption is null) return;
        Scene.Tweens.Kill(banner);
        Scene.Tweens.Kill(caption.Transform);
        caption.Value = text;
        caption.Color = captionColour;
        if (band is not null) band.Color = bandColour.WithAlpha(band.Color.a);
        banner.Alpha = 1f;
        _shownAt = Clock.UnscaledTime;
        _shaking = shake;
        caption.Transform.LocalScale = new Vector3(shake ? 1f : 0.4f, shake ? 1f : 0.4f, 1f);
        caption.Transform.LocalPosition = Vector3.Zero;
        if (!shake) Scene.Tweens.Scale(caption.Transform, Vector3.One, 0.35f).SetEase(Ease.OutBack).SetUpdate(true).SetLink(SceneObject);
        Scene.Tweens.Fade(banner, 0f, FadeOut).SetDelay(Hold).SetUpdate(true).SetLink(SceneObject);
    }

    protected override void Update()
    {
        if (caption is null || !_shaking) return;
        // a short, dying side-to-side shake: the miss is felt, then the banner stands still
        var t = Clock.UnscaledTime - _shownAt;
        var amplitude = MathF.Max(0f, 1f - t / 0.4f) * 18f;
        caption.Transform.LocalPosition = new Vector3(MathF.Sin(t * 60f) * amplitude, 0f, 0f);
        if (amplitude <= 0f) _shaking = false;
    }

    private void FlyPoints()
    {
        if (points is null || points.RectTransform is not { } rt) return;
        var increment = Config.Instance?.ConfigModel?.ruvevEzar.scoreIncrement ?? 1;
        points.Value = "+" + ScreenNumber.Plain(increment);
        points.Enabled = true;
        Scene.Tweens.Kill(rt);
        var from = Vector2.Zero;
        rt.AnchoredPosition = from;
        var to = scoreFigure is null || canvas is null ? new Vector2(0f, 600f) : OffsetTo(scoreFigure, rt, canvas.ScaleFactor);
        points.Transform.LocalScale = Vector3.One;
        Scene.Tweens.Value(0f, 1f, FlyTime, f =>
            {
                rt.AnchoredPosition = Vector2.Lerp(from, to, f);
                var s = 1.4f - 0.8f * f;
                points.Transform.LocalScale = new Vector3(s, s, 1f);
            }, rt)
            .SetEase(Ease.InQuad).SetDelay(0.25f).SetUpdate(true).SetLink(SceneObject)
            .OnComplete(() => points.Enabled = false);
    }

    // How far the flyer, at its start, has to move to sit on the target, in reference pixels.
    private static Vector2 OffsetTo(RectTransform target, RectTransform flyer, float scale) =>
        scale <= 0f ? Vector2.Zero : (target.GetScreenRect().Center - flyer.GetScreenRect().Center) / scale;
}
