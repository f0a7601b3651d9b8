using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// A single-line text field. A press focuses it and puts the caret where it landed; a press
/// elsewhere, Enter, or the field going away ends the edit. While focused it takes the frame's typed
/// text and editing keys from the pointer router. A grapheme cluster (what a reader sees as one
/// character, an accented letter or an emoji sequence alike) is one character for the caret, for
/// deleting and for the limit.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = string.Empty;
    private int _caret;
    private int _characterLimit;
    private Text? _textComponent;
    private Graphic? _placeholder;

    public GameEvent<string> OnValueChanged { get; private set; } = new();
    public GameEvent<string> OnEndEdit { get; private set; } = new();

    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool IsFocused { get; private set; }

    /// <summary>The label that shows the field's text.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent is not null && ReferenceEquals(_textComponent.EditedBy, this)) _textComponent.EditedBy = null;
            _textComponent = value;
            if (value is not null) value.EditedBy = this;
            Refresh();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; Refresh(); }
    }

    /// <summary>Most characters (grapheme clusters) the field holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && TextElements.Count(_text) > _characterLimit) Text = _text;
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = SnapToCharacter(Math.Clamp(value, 0, _text.Length));
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses this field and ends the edit of any other; does nothing while not interactable.</summary>
    public bool Focus()
    {
        if (!IsInteractable()) return false;
        if (IsFocused) return true;
        foreach (var other in Scene.FindObjectsOfType<InputField>())
            if (!ReferenceEquals(other, this) && other.IsFocused) other.Unfocus();
        IsFocused = true;
        _caret = _text.Length;
        return true;
    }

    /// <summary>Ends the edit and raises <see cref="OnEndEdit"/> with the text.</summary>
    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Notify(OnEndEdit);
    }

    internal override void HandlePress()
    {
        if (!Focus()) return;
        PlaceCaretAt(Scene.Input.PointerPosition);
    }

    /// <summary>Puts the caret at the character boundary nearest to a screen point on the field's text.</summary>
    public void PlaceCaretAt(Vector2 screenPoint)
    {
        var label = _textComponent;
        if (label is null || !WidgetLayout.TryGetFrame(label.SceneObject, out var frame, out _)) return;
        if (!frame.ToScreen.TryInvert(out var toLocal)) return;
        var local = toLocal.Apply(screenPoint);
        _caret = label.IndexAt(local.x - frame.Rect.xMin, frame.Rect.width);
    }

    /// <summary>Applies this frame's typed text, then the editing keys.</summary>
    internal void ProcessKeyboard(InputState input)
    {
        var typed = input.TypedText;
        // whole clusters, so a mark or an emoji part never lands on a cluster the limit turned away
        for (var i = 0; i < typed.Length && IsFocused;)
        {
            var length = Math.Max(1, TextElements.NextLength(typed, i));
            var cluster = typed.AsSpan(i, length);
            i += length;
            if (cluster[0] == '\b') { DeleteBackward(); continue; }
            if (cluster[0] is '\r' or '\n') { Unfocus(); return; }
            var kept = Typeable(cluster);
            if (kept.Length > 0) Insert(kept);
        }
        if (!IsFocused) return;
        if (input.GetKeyDown(Key.Backspace)) DeleteBackward();
        if (input.GetKeyDown(Key.Delete)) DeleteForward();
        if (input.GetKeyDown(Key.Left)) _caret = TextElements.Before(_text, _caret);
        if (input.GetKeyDown(Key.Right)) _caret = TextElements.After(_text, _caret);
        if (input.GetKeyDown(Key.Home)) _caret = 0;
        if (input.GetKeyDown(Key.End)) _caret = _text.Length;
        if (input.GetKeyDown(Key.Enter)) Unfocus();
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable() => Unfocus();

    protected internal override Component CloneForInstantiate()
    {
        var copy = (InputField)base.CloneForInstantiate();
        copy.IsFocused = false;
        return copy;
    }

    // drops control characters and lone surrogates
    private static string Typeable(ReadOnlySpan<char> cluster)
    {
        var kept = new System.Text.StringBuilder(cluster.Length);
        for (var i = 0; i < cluster.Length; i++)
        {
            var c = cluster[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < cluster.Length && char.IsLowSurrogate(cluster[i + 1])) { kept.Append(c).Append(cluster[i + 1]); i++; }
                continue;
            }
            if (char.IsLowSurrogate(c) || (char.IsControl(c) && c != '\u200D')) continue;
            kept.Append(c);
        }
        return kept.ToString();
    }

    private void Insert(string s)
    {
        var text = _text.Insert(_caret, s);
        // a combining mark or a joined emoji part adds to the cluster before it, not to the count
        if (_characterLimit > 0 && TextElements.Count(text) > _characterLimit) return;
        _text = text;
        _caret += s.Length;
        Changed();
    }

    private void DeleteBackward()
    {
        if (_caret == 0) return;
        var from = TextElements.Before(_text, _caret);
        _text = _text.Remove(from, _caret - from);
        _caret = from;
        Changed();
    }

    private void DeleteForward()
    {
        if (_caret >= _text.Length) return;
        var to = TextElements.After(_text, _caret);
        _text = _text.Remove(_caret, to - _caret);
        Changed();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (_characterLimit > 0) value = TextElements.Take(value, _characterLimit);
        if (value == _text) return;
        _text = value;
        _caret = SnapToCharacter(Math.Min(_caret, _text.Length));
        Refresh();
        if (notify) Notify(OnValueChanged);
    }

    private void Changed()
    {
        Refresh();
        Notify(OnValueChanged);
    }

    private void Notify(GameEvent<string> e)
    {
        try { e.Raise(_text); }
        catch (Exception ex) { Log.Error($"{ex.GetType().Name} in a handler of {this}: {ex.Message}\n{ex.StackTrace}"); }
    }

    private void Refresh()
    {
        if (_textComponent is not null) _textComponent.Value = _text;
        if (_placeholder is not null) _placeholder.Enabled = _text.Length == 0;
    }

    // the cluster boundary at or before i
    private int SnapToCharacter(int i)
    {
        var at = 0;
        while (true)
        {
            var next = at + TextElements.NextLength(_text, at);
            if (next > i || next == at) return at;
            at = next;
        }
    }
}
