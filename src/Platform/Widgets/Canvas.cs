using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Root of a widget tree. Its rect is the whole screen; layout values below it are in reference
/// pixels, scaled to the screen by blending the width and height ratios (in log space, so a window
/// twice as large in both directions scales by exactly two whatever the blend).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales with the width, 1 with the height, between them a blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw in ascending order; a higher order lies on top.</summary>
    public int SortOrder { get; set; }

    public Vector2 ScreenSize => new(Scene.Input.ScreenWidth, Scene.Input.ScreenHeight);

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var refW = ReferenceResolution.x > 0f ? ReferenceResolution.x : 1080f;
            var refH = ReferenceResolution.y > 0f ? ReferenceResolution.y : 1920f;
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            var logW = MathF.Log2(screen.x / refW);
            var logH = MathF.Log2(screen.y / refH);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The screen's size in reference pixels.</summary>
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    /// <summary>Appends this canvas's visible widgets in draw order (later items on top).</summary>
    public void CollectDrawList(List<WidgetDrawItem> list)
    {
        var entries = new List<WidgetWalker.Entry>();
        WidgetWalker.Walk(this, entries);
        foreach (var e in entries)
        {
            if (e.Graphic is not { } g) continue;
            if (g.TryMakeDrawItem(e.Frame, e.Group, this, out var item)) list.Add(item);
        }
    }

    /// <summary>Every root canvas of the scene, in draw order: sort order, then creation order.</summary>
    public static List<Canvas> RootCanvases(Scene scene)
    {
        var all = scene.FindObjectsOfType<Canvas>();
        var roots = all.Where(c => ReferenceEquals(WidgetLayout.RootCanvasOf(c.SceneObject), c)).ToList();
        return roots.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
    }

    /// <summary>Everything the backend draws for the widgets of <paramref name="scene"/>, bottom first.</summary>
    public static void CollectAll(Scene scene, List<WidgetDrawItem> list)
    {
        foreach (var c in RootCanvases(scene)) c.CollectDrawList(list);
    }
}
