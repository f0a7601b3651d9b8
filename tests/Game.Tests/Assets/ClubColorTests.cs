/*
 * Checks how ClubColor carries a colour from the configuration document to the widget beside it.
 * Painted builds a widget in a known colour, adds the component and runs a frame; Document builds
 * a configuration with chosen colour texts. The order of the two decides the path: with the
 * document already set, the component paints when it becomes enabled, otherwise it paints when
 * ConfigReady is raised. All tests share the pattern of one scene and one Config made in the
 * constructor.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Assets;

public sealed class ClubColorTests : IDisposable
{
    /// <summary>
    /// Stands for "not painted": no document in these tests yields this colour.
    /// </summary>
    private static readonly Color SceneColour = new(0.2f, 0.4f, 0.6f, 1f);
    private readonly Scene _scene = new();
    private readonly Config _config;

    public ClubColorTests()
    {
        _config = _scene.CreateObject("Config").AddComponent<Config>();
        // The frame lets Config start before a ClubColor is added that has to find it.
        _scene.Tick(1f / 60f);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Enabled_before_the_document_it_waits_for_ConfigReady()
    {
        var widget = Painted(ColorType.Secondary, AssetType.Text);
        Assert.Equal(SceneColour, widget.Color);

        _config.ConfigModel = Document(secondary: "#10FF80");
        // Assigning the document changes nothing by itself; the event below does the painting.
        Assert.Equal(SceneColour, widget.Color);
        _config.ConfigReady.Raise();

        Assert.Equal(Color.FromBytes(0x10, 0xFF, 0x80), widget.Color);
    }

    [Fact]
    public void Enabled_after_the_document_it_paints_at_once()
    {
        _config.ConfigModel = Document(flag: "#ff0000");
        var parent = _scene.CreateObject("screen");
        // Under an inactive parent the component is not enabled although it was added and a frame
        // ran. Activation then paints without an event or another frame.
        parent.SetActive(false);
        var widget = Painted(ColorType.Flag, AssetType.Image, parent);
        Assert.Equal(SceneColour, widget.Color);

        parent.SetActive(true);

        Assert.Equal(Color.Red, widget.Color);
    }

    [Fact]
    public void A_disabled_component_still_follows_ConfigReady()
    {
        var widget = Painted(ColorType.Primary, AssetType.Image);
        // Disabling must not end the subscription; a handler removed at that point would leave the
        // scene colour here.
        widget.GetComponent<ClubColor>()!.Enabled = false;

        _config.ConfigModel = Document(primary: "#00000080");
        _config.ConfigReady.Raise();

        Assert.Equal(new Color(0f, 0f, 0f, 128 / 255f), widget.Color);
    }

    /// <summary>
    /// After "#" come 3, 4, 6 or 8 hex digits, and short forms double each digit: "#a5C" reads as
    /// AA 55 CC, "#F008" as red with alpha 88. Names ignore case. Other lengths, signs, spaces and
    /// unknown names give transparent black, not the scene colour.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("#00ff00", 0f, 1f, 0f, 1f)]
    [InlineData("#0A0B0C0D", 10 / 255f, 11 / 255f, 12 / 255f, 13 / 255f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("#FFF", 1f, 1f, 1f, 1f)]
    [InlineData("#a5C", 0xAA / 255f, 0x55 / 255f, 0xCC / 255f, 1f)]
    [InlineData("#F008", 1f, 0f, 0f, 0x88 / 255f)]
    [InlineData("#FFFF", 1f, 1f, 1f, 1f)]
    [InlineData("#FFFFF", 0f, 0f, 0f, 0f)]
    [InlineData("#FG0", 0f, 0f, 0f, 0f)]
    [InlineData("#", 0f, 0f, 0f, 0f)]
    [InlineData("FF0000", 0f, 0f, 0f, 0f)]
    [InlineData("#GG0000", 0f, 0f, 0f, 0f)]
    [InlineData("#FF00001", 0f, 0f, 0f, 0f)]
    [InlineData(" #FF0000", 0f, 0f, 0f, 0f)]
    [InlineData("#+F0000", 0f, 0f, 0f, 0f)]
    [InlineData("red", 1f, 0f, 0f, 1f)]
    [InlineData("RebeccaPurple", 0x66 / 255f, 0x33 / 255f, 0x99 / 255f, 1f)]
    [InlineData("lightgoldenrodyellow", 0xFA / 255f, 0xFA / 255f, 0xD2 / 255f, 1f)]
    [InlineData("GREY", 0x80 / 255f, 0x80 / 255f, 0x80 / 255f, 1f)]
    [InlineData("transparent", 0f, 0f, 0f, 0f)]
    [InlineData("reddish", 0f, 0f, 0f, 0f)]
    [InlineData(" red", 0f, 0f, 0f, 0f)]
    public void The_colour_text_paints_its_channels_or_transparent_black(string text, float r, float g, float b, float a)
    {
        _config.ConfigModel = Document(primary: text);
        var widget = Painted(ColorType.Primary, AssetType.Image);

        Assert.Equal(new Color(r, g, b, a), widget.Color);
    }

    [Fact]
    public void Each_kind_paints_only_its_own_widget()
    {
        _config.ConfigModel = Document(primary: "#0000FF");
        var obj = _scene.CreateObject("label");
        var text = obj.AddComponent<Text>();
        var image = obj.AddComponent<Image>();
        text.Color = image.Color = SceneColour;

        // Just the first of these paints. The second aims at the image with an undefined colour
        // kind; the third has a valid blue but an undefined widget kind, and would turn the image
        // blue if it fell through to a default.
        obj.AddComponent(new ClubColor { colorType = ColorType.Primary, assetType = AssetType.Text });
        obj.AddComponent(new ClubColor { colorType = (ColorType)7, assetType = AssetType.Image });
        obj.AddComponent(new ClubColor { colorType = ColorType.Primary, assetType = (AssetType)5 });

        Assert.Equal(Color.Blue, text.Color);
        Assert.Equal(SceneColour, image.Color);
    }

    private Graphic Painted(ColorType colour, AssetType kind, SceneObject? parent = null)
    {
        var obj = _scene.CreateObject("widget", parent?.Transform);
        Graphic widget = kind == AssetType.Text ? obj.AddComponent<Text>() : obj.AddComponent<Image>();
        // Set before the component is added, because with a document present the component may
        // paint on being added and this line would then overwrite it.
        widget.Color = SceneColour;
        obj.AddComponent(new ClubColor { colorType = colour, assetType = kind });
        _scene.Tick(1f / 60f);
        return widget;
    }

    /// <summary>
    /// Colours a test does not name are opaque black, so a component reading the wrong field ends
    /// up black and fails.
    /// </summary>
    private static ConfigModel Document(string primary = "#000000", string secondary = "#000000", string flag = "#000000")
    {
        var model = new ConfigModel();
        model.ruvevEzar.primaryColor = primary;
        model.ruvevEzar.secondaryColor = secondary;
        model.ruvevEzar.flagColor = flag;
        return model;
    }
}
