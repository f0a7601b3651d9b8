using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// A vertical scrolling view: its object is the window, <see cref="Content"/> (a child whose height
/// follows its row layout) slides up and down behind it. The mouse wheel over the window and a drag
/// that starts on it move the content, never past its first or last row. Only while the canvas
/// groups above let it be used. Values are reference pixels.
/// </summary>
public sealed class ScrollRect : Component
{
    private bool _dragging;
    private float _dragFromPointer;
    private float _dragFromPosition;

    /// <summary>The rows; its rect is set here, top-anchored across the window's width.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>How far one wheel notch moves the content.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>How far the content is moved up: 0 shows its top.</summary>
    public float Position { get; private set; }

    public float MaxPosition => MathF.Max(0f, ContentHeight - ViewHeight);

    public float ContentHeight => Content?.GetComponent<VerticalLayoutGroup>()?.ContentHeight ?? Content?.SizeDelta.y ?? 0f;

    /// <summary>The window's height in reference pixels.</summary>
    public float ViewHeight
    {
        get
        {
            if (!WidgetLayout.TryGetFrame(SceneObject, out var frame, out _) || frame.Scale <= 0f) return 0f;
            return frame.Rect.height / frame.Scale;
        }
    }

    public bool IsDragging => _dragging;

    /// <summary>Moves the content so that <paramref name="position"/> reference pixels of it lie above the window, within bounds.</summary>
    public void ScrollTo(float position)
    {
        Position = Math.Clamp(float.IsFinite(position) ? position : 0f, 0f, MaxPosition);
        Apply();
    }

    /// <summary>Scrolls the least that brings the band from <paramref name="top"/> to top + <paramref name="height"/> of the content into the window.</summary>
    public void Reveal(float top, float height)
    {
        var view = ViewHeight;
        if (top < Position) ScrollTo(top);
        else if (top + height > Position + view) ScrollTo(top + height - view);
    }

    protected internal override void Update()
    {
        var input = Scene.Input;
        var usable = CanvasGroup.Resolve(SceneObject).Interactable && WidgetLayout.TryGetFrame(SceneObject, out var frame, out _);
        if (!usable)
        {
            _dragging = false;
            ScrollTo(Position);
            return;
        }
        WidgetLayout.TryGetFrame(SceneObject, out frame, out _);
        var over = frame.Contains(input.PointerPosition);
        var scale = frame.Scale > 0f ? frame.Scale * frame.ToScreen.VerticalScale : 1f;

        if (over && input.ScrollDelta != 0f) ScrollTo(Position - input.ScrollDelta * WheelStep);

        if (input.PointerDown && over)
        {
            _dragging = true;
            _dragFromPointer = input.PointerPosition.y;
            _dragFromPosition = Position;
        }
        if (_dragging)
        {
            // the content follows the finger: moving up shows later rows
            ScrollTo(_dragFromPosition + (input.PointerPosition.y - _dragFromPointer) / scale);
            if (!input.PointerHeld) _dragging = false;
        }
        else
        {
            ScrollTo(Position);
        }
    }

    private void Apply()
    {
        if (Content is null) return;
        Content.AnchorMin = new Vector2(0f, 1f);
        Content.AnchorMax = new Vector2(1f, 1f);
        Content.Pivot = new Vector2(0.5f, 1f);
        Content.SizeDelta = new Vector2(0f, ContentHeight);
        Content.AnchoredPosition = new Vector2(0f, Position);
    }
}
