using RuvevEzarKicking.Platform.Events;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>An on/off control; a click flips it and raises <see cref="OnValueChanged"/> with the new state.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _checkmark;

    public GameEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; Refresh(); }
    }

    public bool IsChecked
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            OnValueChanged.Raise(value);
        }
    }

    public void SetIsCheckedWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    internal override void HandleClick() => IsChecked = !_isOn;

    private void Refresh()
    {
        if (_checkmark is not null) _checkmark.Enabled = _isOn;
    }
}
