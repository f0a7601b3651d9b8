using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Assets;

/// <summary>Paints its object's text or image in one of the club colours of the configuration document.</summary>
public sealed class ClubColor : Component
{
    public ColorType colorType;
    public AssetType assetType;

    protected override void OnEnable()
    {
        if (Config.Instance?.ConfigModel is not null) SetColor();
    }

    protected override void Start()
    {
        Config.Instance?.ConfigReady.Add(SetColor);
    }

    public void SetColor()
    {
        if (assetType is not (AssetType.Text or AssetType.Image)) return;
        var model = Config.Instance?.ConfigModel;
        if (model is null) return;
        string? text;
        switch (colorType)
        {
            case ColorType.Primary: text = model.ruvevEzar.primaryColor; break;
            case ColorType.Secondary: text = model.ruvevEzar.secondaryColor; break;
            case ColorType.Flag: text = model.ruvevEzar.flagColor; break;
            default: return;
        }

        // a text that does not parse leaves transparent black, which hides the widget
        HtmlColor.TryParse(text, out var color);
        Graphic? widget = assetType == AssetType.Text ? GetComponent<Text>() : GetComponent<Image>();
        if (widget is not null) widget.Color = color;
    }
}
