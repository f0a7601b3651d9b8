using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>Shows the panel behind a text only while the text has something to say.</summary>
public sealed class UiTextPanel : Component
{
    public Text? text;
    public Graphic? panel;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (text is null || panel is null) return;
        panel.Enabled = text.Value.Length > 0;
    }
}
