using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// A single-line text field. A press focuses it (caret at the end); a press elsewhere, Enter, or the
/// field going away ends the edit. While focused it takes the frame's typed text and editing keys
/// from the pointer router. A surrogate pair is one character for the caret and for deleting.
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

    /// <summary>Most characters (UTF-16 units) the field holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) Text = _text;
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

    internal override void HandlePress() => Focus();

    /// <summary>Applies this frame's typed text, then the editing keys.</summary>
    internal void ProcessKeyboard(InputState input)
    {
        var typed = input.TypedText;
        for (var i = 0; i < typed.Length && IsFocused; i++)
        {
            var c = typed[i];
            if (c == '\b') { DeleteBackward(); continue; }
            if (c is '\r' or '\n') { Unfocus(); return; }
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1])) { Insert(typed.Substring(i, 2)); i++; }
                continue;
            }
            if (char.IsLowSurrogate(c) || char.IsControl(c)) continue;
            Insert(c.ToString());
        }
        if (!IsFocused) return;
        if (input.GetKeyDown(Key.Backspace)) DeleteBackward();
        if (input.GetKeyDown(Key.Delete)) DeleteForward();
        if (input.GetKeyDown(Key.Left)) _caret = StepBack(_caret);
        if (input.GetKeyDown(Key.Right)) _caret = StepForward(_caret);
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

    private void Insert(string s)
    {
        if (_characterLimit > 0 && _text.Length + s.Length > _characterLimit) return;
        _text = _text.Insert(_caret, s);
        _caret += s.Length;
        Changed();
    }

    private void DeleteBackward()
    {
        if (_caret == 0) return;
        var from = StepBack(_caret);
        _text = _text.Remove(from, _caret - from);
        _caret = from;
        Changed();
    }

    private void DeleteForward()
    {
        if (_caret >= _text.Length) return;
        var to = StepForward(_caret);
        _text = _text.Remove(_caret, to - _caret);
        Changed();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            var cut = _characterLimit;
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _caret = SnapToCharacter(_caret);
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

    private int StepBack(int i) =>
        i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;

    private int StepForward(int i) =>
        i >= _text.Length ? _text.Length : i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;

    private int SnapToCharacter(int i) =>
        i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1]) ? i - 1 : i;
}
