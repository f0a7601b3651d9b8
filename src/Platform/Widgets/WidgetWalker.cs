/*
 * Flattens a canvas into a list by depth-first recursion: Walk adds the root, then WalkChildren
 * adds each child before descending into it. Frame, group state and clip travel down as arguments,
 * so one sibling's values do not leak into the next. Entries are appended to the caller's list,
 * which is not cleared here.
 */
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Visits the active widgets of a canvas in hierarchy order (parents first, later siblings later),
/// which is draw order. Under a <see cref="RectMask"/> each entry carries the mask's screen rect,
/// and a child lying wholly outside it is left out with everything under it.
/// </summary>
internal static class WidgetWalker
{
    /// <summary>
    /// Clip comes from masks on ancestors only; an object's own mask limits its children, not
    /// itself. Null means unclipped.
    /// </summary>
    public readonly record struct Entry(SceneObject Object, WidgetFrame Frame, GroupState Group, Graphic? Graphic, Rect? Clip = null);

    public static void Walk(Canvas canvas, List<Entry> into)
    {
        var root = canvas.SceneObject;
        if (!canvas.IsActiveAndEnabled) return;
        var frame = WidgetLayout.RootFrame(canvas);
        var group = GroupState.Open.Under(root.GetComponent<CanvasGroup>());
        into.Add(new Entry(root, frame, group, FirstGraphic(root)));
        WalkChildren(root, frame, group, Masked(root, frame, null), into);
    }

    private static Rect? Masked(SceneObject obj, in WidgetFrame frame, Rect? clip)
    {
        if (obj.GetComponent<RectMask>() is not { IsActiveAndEnabled: true }) return clip;
        // Bounds are axis-aligned, so a rotated mask clips to the box around its corners.
        var own = frame.ScreenBounds(frame.Rect);
        return clip is { } outer ? Intersect(outer, own) : own;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        // The outer Max keeps disjoint masks from giving a negative size: x ranges 0 to 10 and 20
        // to 30 yield 20 to 20.
        return Rect.MinMax(xMin, yMin, MathF.Max(xMin, MathF.Min(a.xMax, b.xMax)), MathF.Max(yMin, MathF.Min(a.yMax, b.yMax)));
    }

    /// <summary>
    /// Strict comparisons: rects that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static void WalkChildren(SceneObject parent, in WidgetFrame parentFrame, GroupState parentGroup, Rect? clip, List<Entry> into)
    {
        var children = parent.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed || child.DestroyPending) continue;
            var frame = WidgetLayout.ChildFrame(parentFrame, parent, child);
            // Skipping here also drops descendants that reach back inside the mask, since their
            // frames are not computed.
            if (clip is { } c && !Overlaps(frame.ScreenBounds(frame.Rect), c)) continue;
            var group = parentGroup.Under(child.GetComponent<CanvasGroup>());
            into.Add(new Entry(child, frame, group, FirstGraphic(child), clip));
            WalkChildren(child, frame, group, Masked(child, frame, clip), into);
        }
    }

    private static Graphic? FirstGraphic(SceneObject obj)
    {
        var components = obj.Components;
        // Component order decides: one entry carries a single graphic, and a disabled one gives
        // way to the next.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) return g;
        return null;
    }
}
