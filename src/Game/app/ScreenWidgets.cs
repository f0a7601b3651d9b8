using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// The widgets the screens are made of, each a new object under its parent in the screens' theme:
/// screen roots, panels, labels, pictures with their fallback colours, buttons and input fields.
/// </summary>
internal static class ScreenWidgets
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The reference layout's width: a phone screen's worth of the canvas.</summary>
    public const float ColumnWidth = 1080f;

    public static SceneObject Node(SceneObject parent, string name) => parent.Scene.CreateObject(name, parent.Transform);

    /// <summary>
    /// Makes <paramref name="rect"/> the phone-wide column down the middle of its parent. On a window
    /// no wider than a phone that is the whole window; on a wider one, pictures drawn for the phone
    /// keep their proportions in it and rows with edge-anchored cells stay together.
    /// </summary>
    public static RectTransform InColumn(this RectTransform rect)
    {
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = Centre;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(ColumnWidth, 0f);
        return rect;
    }

    public static SceneObject Column(SceneObject parent)
    {
        var o = Node(parent, "Column");
        o.AddComponent<RectTransform>().InColumn();
        return o;
    }

    /// <summary>A window-filling panel behind the column, in the colour around the column's picture.</summary>
    public static void Backdrop(SceneObject screen, Color color) => Panel(screen, "Backdrop", color).Stretch();

    public static SceneObject ScreenObject(SceneObject canvas, string name, bool shown)
    {
        var o = Node(canvas, name);
        o.AddComponent<RectTransform>().Stretch();
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
        return o;
    }

    // the club's own colours replace the theme's once the configuration has arrived
    public static void ClubColoured(Graphic widget, ColorType colour, AssetType kind) =>
        widget.SceneObject.AddComponent(new ClubColor { colorType = colour, assetType = kind });

    public static Image Image(SceneObject parent, string name, Color color)
    {
        var o = Node(parent, name);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static RectTransform Panel(SceneObject parent, string name, Color color)
    {
        var image = Image(parent, name, color);
        image.RaycastTarget = false;
        return image.RectTransform!;
    }

    public static Text Label(SceneObject parent, string name, string value, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var o = Node(parent, name);
        o.AddComponent<RectTransform>();
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    public static Text Label(SceneObject parent, string name, string value, float size, Color color, bool bold) =>
        Label(parent, name, value, size, color, TextAlignment.MiddleCenter, bold);

    /// <summary>A remotely configured picture with its fallback colour and, until the picture comes, an optional label.</summary>
    public static ServerLoadImage Picture(SceneObject parent, string name, Color fallback, string? caption, float captionSize)
    {
        var o = Node(parent, name);
        o.AddComponent<RectTransform>();
        var raw = o.AddComponent<RawImage>();
        raw.Color = fallback;
        var keeper = o.AddComponent<UiPictureFallback>();
        keeper.picture = raw;
        keeper.fallback = fallback;
        if (caption is not null)
        {
            var label = Label(o, name + "Caption", caption, captionSize, UiTheme.Gold, bold: true);
            label.RectTransform!.Stretch(left: 40f, right: 40f);
            keeper.label = label;
        }
        return o.AddComponent<ServerLoadImage>();
    }

    /// <summary>
    /// A control showing the club's button picture; until it comes, the drawn button in the
    /// fallback colour with the caption, so both looks are the one button shape.
    /// </summary>
    public static (Button Button, ServerLoadImage Picture) PictureButton(SceneObject parent, string name, string caption, Color fallback, Color captionColor)
    {
        var picture = Picture(parent, name, fallback, caption, UiTheme.Title);
        var keeper = picture.GetComponent<UiPictureFallback>()!;
        keeper.fallbackTexture = ButtonSkin.Shared;
        picture.GetComponent<RawImage>()!.Texture = ButtonSkin.Shared;
        keeper.label!.Color = captionColor;
        keeper.label.RectTransform!.Stretch(left: 40f, right: 40f, bottom: 2f * ButtonSkinShape.CaptionLift);
        var button = picture.AddComponent<Button>();
        Looks(button);
        return (button, picture);
    }

    /// <summary>A drawn button in <paramref name="color"/> with its caption in the display face.</summary>
    public static Button LabelledButton(SceneObject parent, string name, string caption, Color color, Color captionColor)
    {
        var image = Image(parent, name, color);
        image.Sprite = ButtonSkin.Shared;
        var label = Label(image.SceneObject, name + "Caption", caption, UiTheme.Title, captionColor, bold: true);
        label.RectTransform!.Stretch(left: 40f, right: 40f, bottom: 2f * ButtonSkinShape.CaptionLift);
        var button = image.AddComponent<Button>();
        Looks(button);
        return button;
    }

    public static Button TextButton(SceneObject parent, string name, string caption, Color color)
    {
        var label = Label(parent, name, caption, UiTheme.Body, color);
        label.RaycastTarget = true;
        var button = label.AddComponent<Button>();
        Looks(button);
        return button;
    }

    public static InputField Field(SceneObject parent, string name, string placeholder, float y, int limit, InputContentType type)
    {
        var background = Image(parent, name, UiTheme.NavyLight);
        background.RectTransform!.Place(Top, new Vector2(0f, y), new Vector2(800f, 130f), Top);
        var hint = Label(background.SceneObject, name + "Placeholder", placeholder, UiTheme.Body, UiTheme.Muted, TextAlignment.MiddleLeft);
        hint.RectTransform!.Stretch(left: 30f, right: 30f);
        hint.Wrap = false;
        hint.Fit = TextFit.Ellipsis;
        var text = Label(background.SceneObject, name + "Text", "", UiTheme.Body, UiTheme.Ink, TextAlignment.MiddleLeft);
        text.RectTransform!.Stretch(left: 30f, right: 30f);
        text.Wrap = false;
        text.Fit = TextFit.Scroll;
        var field = background.AddComponent<InputField>();
        field.CharacterLimit = limit;
        field.ContentType = type;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    public static Text Hint(SceneObject parent, string name, float y)
    {
        var hint = Label(parent, name, "", UiTheme.Label, UiTheme.GoldLight, TextAlignment.MiddleLeft);
        hint.RectTransform!.Place(Top, new Vector2(0f, y), new Vector2(800f, 52f), Top);
        hint.Wrap = false;
        hint.Fit = TextFit.Shrink;
        return hint;
    }

    // The look of a control: its own canvas group dims the whole control, caption included, when
    // the control itself is off; a screen fading out leaves its controls' colours alone, so every
    // control fades with the rest of its screen.
    private static void Looks(Button button)
    {
        button.Colors = PressOnly;
        button.AddComponent<CanvasGroup>();
        button.SceneObject.AddComponent(new UiControlLook { control = button });
    }

    private static readonly ColorBlock PressOnly = new(
        Color.White,
        new Color(1f, 0.97f, 0.9f, 1f),
        new Color(0.8f, 0.8f, 0.8f, 1f),
        Color.White);
}
