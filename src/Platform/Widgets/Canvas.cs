using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Root of a widget tree. Its rect is the whole screen; layout values below it are in reference
/// pixels, scaled to the screen by blending the width and height ratios (in log space, so a window
/// twice as large in both directions scales by exactly two whatever the blend), or by the smaller
/// of the two.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 scales with the width, 1 with the height, between them a blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The size in pixels of the picture the canvas lays out for, when that is not the screen: a
    /// canvas drawn into a render target keeps the target's proportions whatever the window's.
    /// </summary>
    public Vector2? PixelSize { get; set; }

    /// <summary>Canvases draw in ascending order; a higher order lies on top.</summary>
    public int SortOrder { get; set; }

    public Vector2 ScreenSize => PixelSize ?? new Vector2(Scene.Input.ScreenWidth, Scene.Input.ScreenHeight);

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var refW = ReferenceResolution.x > 0f ? ReferenceResolution.x : 1080f;
            var refH = ReferenceResolution.y > 0f ? ReferenceResolution.y : 1920f;
            if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(screen.x / refW, screen.y / refH);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            var logW = MathF.Log2(screen.x / refW);
            var logH = MathF.Log2(screen.y / refH);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The screen's size in reference pixels.</summary>
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    private readonly List<WidgetWalker.Entry> _entries = new();

    [ThreadStatic] private static List<Canvas>? _rootsScratch;

    /// <summary>Appends this canvas's visible widgets in draw order (later items on top).</summary>
    public void CollectDrawList(List<WidgetDrawItem> list)
    {
        // a draw item's text or picture may be read while collecting; a nested collect gets its own list
        var entries = _entries.Count == 0 ? _entries : new List<WidgetWalker.Entry>();
        try
        {
            WidgetWalker.Walk(this, entries);
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Graphic is not { } g) continue;
                if (!g.TryMakeDrawItem(e.Frame, e.Group, this, out var item)) continue;
                if (e.Clip is { } clip)
                {
                    item.HasClip = true;
                    item.ClipRect = clip;
                }
                list.Add(item);
            }
        }
        finally { entries.Clear(); }
    }

    /// <summary>Every root canvas of the scene, in draw order: sort order, then creation order.</summary>
    public static List<Canvas> RootCanvases(Scene scene)
    {
        var roots = new List<Canvas>();
        RootCanvases(scene, roots);
        return roots;
    }

    /// <summary>Fills <paramref name="roots"/> (cleared first) with <see cref="RootCanvases(Scene)"/>, reusing its storage.</summary>
    public static void RootCanvases(Scene scene, List<Canvas> roots)
    {
        ArgumentNullException.ThrowIfNull(scene);
        roots.Clear();
        var all = scene.Canvases;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (!ReferenceEquals(WidgetLayout.RootCanvasOf(c.SceneObject), c)) continue;
            // stable insertion by sort order keeps creation order among equals
            var at = roots.Count;
            while (at > 0 && roots[at - 1].SortOrder > c.SortOrder) at--;
            roots.Insert(at, c);
        }
    }

    /// <summary>Everything the backend draws for the widgets of <paramref name="scene"/>, bottom first.</summary>
    public static void CollectAll(Scene scene, List<WidgetDrawItem> list)
    {
        var roots = _rootsScratch ?? new List<Canvas>();
        _rootsScratch = null; // a nested collect makes its own
        try
        {
            RootCanvases(scene, roots);
            for (var i = 0; i < roots.Count; i++) roots[i].CollectDrawList(list);
        }
        finally
        {
            roots.Clear();
            _rootsScratch = roots;
        }
    }
}
