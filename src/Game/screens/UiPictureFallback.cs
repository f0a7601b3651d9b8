using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// Keeps a picture widget pleasant before its remote picture arrives: a plain colour (and an
/// optional label) until a texture is set, then the picture untinted with the label hidden. A
/// stand-in texture (the drawn button) counts as no picture: it is tinted in the fallback colour. The
/// widget's own alpha is left alone, so fades on it keep working, and the label fades with it.
/// </summary>
public sealed class UiPictureFallback : Component
{
    public RawImage? picture;
    public Color fallback = UiTheme.NavyLight;
    public Text? label;
    public Texture? fallbackTexture;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (picture is null) return;
        var hasPicture = picture.Texture is not null && !ReferenceEquals(picture.Texture, fallbackTexture);
        var tint = hasPicture ? Color.White : fallback;
        picture.Color = tint.WithAlpha(picture.Color.a);
        if (label is null) return;
        label.Enabled = !hasPicture;
        label.Color = label.Color.WithAlpha(picture.Color.a);
    }
}
