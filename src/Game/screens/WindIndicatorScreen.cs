using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// The wind during a match: a bar filled by its strength and an arrow turned by its sign. The arrow
/// is a picture, which the backend draws turned (a half turn about the vertical mirrors it); a text
/// would be drawn unturned.
/// </summary>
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

    /// <summary>A white arrow pointing to the picture's right (+x, towards positive wind); the widget's colour tints it.</summary>
    public static Texture ArrowPicture()
    {
        const int w = 128, h = 64;
        var t = new Texture(w, h, "WindArrow") { EdgeMode = TextureEdgeMode.Clamp };
        var px = t.Pixels;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var u = (x + 0.5f) / w;
            var v = MathF.Abs((y + 0.5f) / h - 0.5f); // from the middle line, 0 to 0.5
            var shaft = u >= 0.06f && u <= 0.6f && v <= 0.11f;
            var head = u >= 0.52f && u <= 0.96f && v <= 0.46f * (0.96f - u) / 0.44f;
            var i = (y * w + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = shaft || head ? (byte)255 : (byte)0;
        }
        t.MarkChanged();
        return t;
    }
}
