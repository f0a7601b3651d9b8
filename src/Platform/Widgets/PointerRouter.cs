using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Routes the pointer and the keyboard to the widgets, once per frame. The pointer lands on the
/// topmost raycast target under it (higher canvas sort order first, then later in the hierarchy);
/// a canvas group that does not block lets it through, one that blocks catches it even at alpha 0.
/// A control clicks when the pointer goes down and comes up on it, also when both happen between two
/// frames; a press focuses an input field and ends the edit of a focused field pressed outside;
/// typed text goes to the focused field, and Tab (Shift+Tab) moves to the next (previous) field.
/// One router per scene.
/// </summary>
public sealed class PointerRouter : Component
{
    private readonly List<WidgetWalker.Entry> _entries = new();
    private readonly List<Canvas> _canvases = new();

    /// <summary>The topmost widget under the pointer this frame.</summary>
    public Graphic? HitGraphic { get; private set; }

    public Selectable? Hovered { get; private set; }

    /// <summary>The control the pointer went down on, until it comes up.</summary>
    public Selectable? Pressed { get; private set; }

    public bool IsPointerOverWidget => HitGraphic is not null;

    public InputField? FocusedField
    {
        get
        {
            var all = Scene.InputFields;
            for (var i = 0; i < all.Count; i++)
                if (all[i] is { IsDestroyed: false, IsActiveAndEnabled: true, IsFocused: true } f) return f;
            return null;
        }
    }

    /// <summary>The topmost widget that catches a pointer at <paramref name="screenPoint"/> (pixels from the bottom-left).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = _canvases;
        Canvas.RootCanvases(Scene, canvases);
        try
        {
            for (var c = canvases.Count - 1; c >= 0; c--)
            {
                _entries.Clear();
                WidgetWalker.Walk(canvases[c], _entries);
                for (var i = _entries.Count - 1; i >= 0; i--)
                {
                    var e = _entries[i];
                    if (e.Graphic is { RaycastTarget: true } g && e.Group.BlocksRaycasts && e.Frame.Contains(screenPoint) &&
                        (e.Clip is not { } clip || clip.Contains(screenPoint))) return g;
                }
            }
            return null;
        }
        finally
        {
            canvases.Clear();
            _entries.Clear();
        }
    }

    /// <summary>The control that takes the pointer when it lands on <paramref name="hit"/>: the nearest on it or above it.</summary>
    public static Selectable? ControlFor(Graphic? hit)
    {
        for (var t = hit?.SceneObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Selectable s && s.IsActiveAndEnabled) return s;
            if (t.SceneObject.GetComponent<Canvas>() is not null && WidgetLayout.RootCanvasOf(t.SceneObject) is { } root && ReferenceEquals(root.SceneObject, t.SceneObject)) break;
        }
        return null;
    }

    protected internal override void Update()
    {
        var input = Scene.Input;
        HitGraphic = Raycast(input.PointerPosition);
        var control = ControlFor(HitGraphic);
        SetHovered(control);
        if (Pressed is { } p && (p.IsDestroyed || !p.IsActiveAndEnabled)) Release(null);

        // presses and releases alternate from the previous frame's state: a held pointer came up first
        var changes = input.PointerPresses + input.PointerReleases;
        for (var k = 0; k < changes; k++)
        {
            if ((k % 2 == 0) == input.PointerWasHeld) Release(control);
            else Press(control);
        }

        if (Pressed is not null) Pressed.PointerPressed = input.PointerHeld;

        var focused = FocusedField;
        if (focused is not null)
        {
            if (!focused.IsInteractable()) focused.Unfocus();
            else Safely(focused, input, static (f, i) => f.ProcessKeyboard(i));
        }
        if (input.GetKeyDown(Key.Tab)) MoveFocus(backward: input.GetKey(Key.Shift));
    }

    /// <summary>Focuses the next interactable input field in scene order after the focused one (or the first), wrapping round.</summary>
    public void MoveFocus(bool backward)
    {
        var fields = new List<InputField>();
        var all = Scene.InputFields;
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsInteractable()) fields.Add(all[i]);
        if (fields.Count == 0) return;
        var current = fields.FindIndex(f => f.IsFocused);
        var next = current < 0
            ? (backward ? fields.Count - 1 : 0)
            : (current + (backward ? fields.Count - 1 : 1)) % fields.Count;
        if (next == current) return;
        Safely(fields[next], static f => f.Focus());
    }

    protected internal override void OnDisable()
    {
        SetHovered(null);
        Release(null);
    }

    private void Press(Selectable? control)
    {
        Release(null);
        if (control is not InputField field || !field.IsInteractable())
        {
            var all = Scene.InputFields;
            for (var i = 0; i < all.Count; i++)
                if (all[i] is { IsDestroyed: false, IsActiveAndEnabled: true, IsFocused: true } f) Safely(f, static x => x.Unfocus());
        }
        if (control is null) return;
        Pressed = control;
        control.PointerPressed = true;
        if (control.IsInteractable()) Safely(control, c => c.HandlePress());
    }

    private void Release(Selectable? control)
    {
        var pressed = Pressed;
        if (pressed is null) return;
        Pressed = null;
        pressed.PointerPressed = false;
        if (control is not null && ReferenceEquals(control, pressed) && pressed.IsInteractable())
            Safely(pressed, c => c.HandleClick());
    }

    private void SetHovered(Selectable? control)
    {
        if (ReferenceEquals(Hovered, control)) return;
        if (Hovered is not null) Hovered.PointerOver = false;
        Hovered = control;
        if (control is not null) control.PointerOver = true;
    }

    private static void Safely<T>(T target, Action<T> action) where T : Component
    {
        try { action(target); }
        catch (Exception e) { Log.Error($"{e.GetType().Name} in {target}: {e.Message}\n{e.StackTrace}"); }
    }

    private static void Safely<T, TArg>(T target, TArg arg, Action<T, TArg> action) where T : Component
    {
        try { action(target, arg); }
        catch (Exception e) { Log.Error($"{e.GetType().Name} in {target}: {e.Message}\n{e.StackTrace}"); }
    }
}
