using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// The mute toggle in the top-right corner of the scoreboard, shown while a match runs: a speaker
/// with sound waves, crossed out when the match sounds are muted.
/// </summary>
public static class SoundToggleBuilder
{
    private const int IconSize = ButtonSkinShape.BadgeSize;

    // the speaker is drawn on a 96-pixel grid, scaled onto the badge
    private const float Grid = IconSize / 96f;

    public static Toggle Build(ScreensObjects screens, SoundUI soundUI)
    {
        var scene = screens.ScoreBoard.Scene;
        var o = scene.CreateObject("MuteToggle", screens.ScoreBoard.Transform);
        o.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(120f, 120f), new Vector2(1f, 1f));
        var image = o.AddComponent(new Image { Color = Color.White });
        var toggle = o.AddComponent(new Toggle { TargetGraphic = image });

        soundUI.muteImage = image;
        soundUI.unMuteSprite = Icon(muted: false);
        soundUI.muteSprite = Icon(muted: true);
        image.Sprite = soundUI.unMuteSprite;
        toggle.OnValueChanged.Add(soundUI.OnMuteMusic);
        return toggle;
    }

    /// <summary>A white speaker on the corner controls' round badge in navy; muted adds a red cross, unmuted two waves.</summary>
    internal static Texture Icon(bool muted)
    {
        var t = new Texture(IconSize, IconSize, muted ? "SoundMuted" : "SoundOn");
        var px = t.Pixels;
        const float c = 48f;
        for (var y = 0; y < IconSize; y++)
        for (var x = 0; x < IconSize; x++)
        {
            var (grey, alpha) = ButtonSkinShape.Sample(x + 0.5f, y + 0.5f, IconSize, IconSize, IconSize / 2f);
            var (r, g, b, a) = ((int)(22 * grey), (int)(50 * grey), (int)(100 * grey), (int)(255 * alpha));
            // the speaker sits on the face, above the rim
            var (fx, fy) = ((x + 0.5f) / Grid, (y + 0.5f + ButtonSkinShape.CaptionLift) / Grid);
            var body = fx >= 22f && fx <= 36f && fy >= 38f && fy <= 58f;
            var coneHalf = 10f + (fx - 36f) * 0.9f;
            var cone = fx >= 36f && fx <= 56f && MathF.Abs(fy - c) <= coneHalf;
            if (body || cone) (r, g, b, a) = (255, 255, 255, 255);
            if (muted)
            {
                var onCross = MathF.Abs((fx - 70f) - (fy - c)) < 4f || MathF.Abs((fx - 70f) + (fy - c)) < 4f;
                if (onCross && MathF.Abs(fx - 70f) <= 12f) (r, g, b, a) = (230, 60, 70, 255);
            }
            else
            {
                var dx = fx - 50f;
                var ring = MathF.Sqrt(dx * dx + (fy - c) * (fy - c));
                var facing = dx > 0f && MathF.Abs(fy - c) < dx * 1.1f;
                if (facing && (MathF.Abs(ring - 14f) < 2.5f || MathF.Abs(ring - 24f) < 2.5f)) (r, g, b, a) = (255, 255, 255, 255);
            }
            var i = (y * IconSize + x) * 4;
            px[i] = (byte)r; px[i + 1] = (byte)g; px[i + 2] = (byte)b; px[i + 3] = (byte)a;
        }
        t.MarkChanged();
        return t;
    }
}
