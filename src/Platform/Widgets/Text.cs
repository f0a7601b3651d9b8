namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>A text label. The backend lays out and draws the glyphs.</summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Size in reference pixels; the canvas scales it with everything else.</summary>
    public float FontSize { get; set; } = 40f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>Break lines at the rect's width; otherwise one line per line break.</summary>
    public bool Wrap { get; set; } = true;

    internal InputField? EditedBy { get; set; }

    protected override WidgetDrawKind Kind => WidgetDrawKind.Text;

    private protected override bool Describe(ref WidgetDrawItem item, in WidgetFrame frame)
    {
        var field = EditedBy;
        var focused = field is { IsFocused: true } && ReferenceEquals(field.TextComponent, this);
        if (_value.Length == 0 && !focused) return false;
        item.Text = _value;
        item.FontSize = FontSize * frame.Scale * frame.ToScreen.VerticalScale;
        item.Alignment = Alignment;
        item.Bold = Bold;
        item.Wrap = Wrap;
        item.CaretIndex = focused ? field!.CaretPosition : -1;
        return true;
    }
}
