namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>A text label. The backend lays out and draws the glyphs.</summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    private float _scroll;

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

    /// <summary>What happens to a text larger than the rect.</summary>
    public TextFit Fit { get; set; } = TextFit.Overflow;

    /// <summary>The smallest size <see cref="TextFit.Shrink"/> goes down to, in reference pixels; 0 for a third of <see cref="FontSize"/>.</summary>
    public float MinFontSize { get; set; }

    internal InputField? EditedBy { get; set; }

    /// <summary>How far a scrolling text is moved left, in reference pixels.</summary>
    public float ScrollOffset => _scroll;

    protected override WidgetDrawKind Kind => WidgetDrawKind.Text;

    private protected override bool Describe(ref WidgetDrawItem item, in WidgetFrame frame)
    {
        var field = EditedBy;
        var focused = field is { IsFocused: true } && ReferenceEquals(field.TextComponent, this);
        var caret = focused ? field!.CaretPosition : -1;
        if (Fit == TextFit.Scroll) FollowCaret(frame.Rect.width, caret);
        if (_value.Length == 0 && !focused) return false;
        var toScreen = frame.Scale * frame.ToScreen.VerticalScale;
        item.Text = _value;
        item.FontSize = FontSize * toScreen;
        item.Alignment = Alignment;
        item.Bold = Bold;
        item.Wrap = Wrap && Fit != TextFit.Scroll;
        item.Fit = Fit;
        item.MinFontSize = (MinFontSize > 0f ? MinFontSize : FontSize / 3f) * toScreen;
        item.ScrollOffset = Fit == TextFit.Scroll ? _scroll * toScreen : 0f;
        item.CaretIndex = caret;
        return true;
    }

    /// <summary>The character index nearest to <paramref name="x"/> reference pixels from the rect's left edge, for a one-line text.</summary>
    internal int IndexAt(float x, float rectWidth)
    {
        var measure = Scene.TextMeasure;
        var total = measure.Width(_value, FontSize);
        var left = Fit == TextFit.Scroll && total > rectWidth ? -_scroll : LineLeft(total, rectWidth);
        var target = x - left;
        var best = 0;
        var bestDistance = MathF.Abs(target);
        var at = 0;
        while (at < _value.Length)
        {
            at += TextElements.NextLength(_value, at);
            var distance = MathF.Abs(measure.Width(_value.AsSpan(0, at), FontSize) - target);
            if (distance < bestDistance) (best, bestDistance) = (at, distance);
        }
        return best;
    }

    private float LineLeft(float width, float rectWidth) => ((int)Alignment % 3) switch
    {
        0 => 0f,
        1 => (rectWidth - width) / 2f,
        _ => rectWidth - width,
    };

    // Keeps the caret inside the rect and never scrolls past the end of the text.
    private void FollowCaret(float rectWidth, int caret)
    {
        var measure = Scene.TextMeasure;
        var total = measure.Width(_value, FontSize);
        if (total <= rectWidth)
        {
            _scroll = 0f;
            return;
        }
        if (caret >= 0)
        {
            var x = measure.Width(_value.AsSpan(0, Math.Min(caret, _value.Length)), FontSize);
            if (x - _scroll > rectWidth) _scroll = x - rectWidth;
            if (x < _scroll) _scroll = x;
        }
        else
        {
            _scroll = 0f;
        }
        _scroll = Math.Clamp(_scroll, 0f, total - rectWidth);
    }
}
