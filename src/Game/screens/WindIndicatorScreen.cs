using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>The wind during a match: a bar filled by its strength and an arrow turned by its sign.</summary>
public sealed class WindIndicatorScreen : GameScreen
{
    public static readonly Vector3 TowardsPositive = new(0f, 0f, 0f);
    public static readonly Vector3 TowardsNegative = new(0f, 180f, 0f);

    public GameEvent<float> SetWind = new();
    public Transform? windDirection;
    public Image? windIntensity;

    protected override void Start() => SetWind.Add(OnSetWind);

    public void OnSetWind(float wind)
    {
        var rules = GameManager.Instance;
        if (rules is null)
        {
            Log.Error("The wind indicator has no match rules to read the wind range from.");
            return;
        }
        if (windIntensity is not null)
            Scene.Tweens.FillAmount(windIntensity, Mathf.Clamp01(MathF.Abs(wind) / rules.MaxWindIntensity), FadeDuration)
                .SetLink(windIntensity.SceneObject);
        if (windDirection is not null)
            Scene.Tweens.LocalRotate(windDirection, rules.wind > 0f ? TowardsPositive : TowardsNegative, FadeDuration)
                .SetLink(windDirection.SceneObject);
    }
}
