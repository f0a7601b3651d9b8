using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;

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

    protected internal override Component CloneForInstantiate()
    {
        // a row made from a template gets its own click list; handlers are bound per row
        var copy = (Button)base.CloneForInstantiate();
        copy.OnClick = new GameEvent();
        return copy;
    }
}
