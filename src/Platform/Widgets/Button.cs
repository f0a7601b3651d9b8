using RuvevEzarKicking.Platform.Events;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    public GameEvent OnClick { get; private set; } = new();

    /// <summary>Clicks from code, under the same rule as the pointer: only while interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        OnClick.Raise();
        return true;
    }

    internal override void HandleClick() => OnClick.Raise();
}
