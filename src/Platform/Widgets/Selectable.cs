using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Base of the controls. The pointer router finds a control by walking up from the widget under the
/// pointer, so a label inside a button presses the button.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>The picture tinted by the control's look; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    internal bool PointerOver;
    internal bool PointerPressed;

    /// <summary>Its own flag, active and enabled, and every canvas group above allows it.</summary>
    public bool IsInteractable() =>
        Interactable && !IsDestroyed && IsActiveAndEnabled && CanvasGroup.Resolve(SceneObject).Interactable;

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : PointerPressed && PointerOver ? SelectionState.Pressed
        : PointerOver ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The pointer went down on this control while it was interactable.</summary>
    internal virtual void HandlePress() { }

    /// <summary>The pointer went down and came up on this control, which is still interactable.</summary>
    internal virtual void HandleClick() { }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (Selectable)base.CloneForInstantiate();
        copy.PointerOver = false;
        copy.PointerPressed = false;
        return copy;
    }
}
