/*
 * Folds an object's chain of ancestors into its frame: TryGetFrame finds the topmost canvas,
 * collects the path up to it, then applies ChildFrame step by step downward from RootFrame.
 * WidgetWalker calls RootFrame and ChildFrame itself, so its frames agree with those a control
 * asks for. Only the per-thread path list outlives a call.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>Computes widget frames from the root canvas down; nothing is cached, so a frame always reflects current settings.</summary>
internal static class WidgetLayout
{
    public static WidgetFrame RootFrame(Canvas canvas)
    {
        var size = canvas.ScreenSize;
        return new WidgetFrame(new Rect(0f, 0f, size.x, size.y), Affine2.Identity, canvas.ScaleFactor);
    }

    public static WidgetFrame ChildFrame(in WidgetFrame parent, SceneObject parentObject, SceneObject child)
    {
        var rt = child.GetComponent<RectTransform>();
        var group = parentObject.GetComponent<VerticalLayoutGroup>();
        Rect rect;
        // An enabled layout group on the parent overrides the child's own anchors; a child it has
        // no place for falls back to its RectTransform.
        if (group is { Enabled: true } && group.TryGetChildRect(child, parent.Rect, parent.Scale, out var row)) rect = row;
        else rect = rt is null ? parent.Rect : rt.Compute(parent.Rect, parent.Scale);

        var t = child.Transform;
        var toScreen = parent.ToScreen;
        if (!IsPlain(t))
        {
            var pivot = rt is null ? rect.Center : new Vector2(rect.x + rect.width * rt.Pivot.x, rect.y + rect.height * rt.Pivot.y);
            // The child's own turn and scale apply first, then the ancestors' map. They stay out
            // of Scale, so text sizes multiply Scale by VerticalScale.
            toScreen = toScreen.Then(Affine2.About(pivot, t.LocalRotation, t.LocalScale));
        }
        return new WidgetFrame(rect, toScreen, parent.Scale);
    }

    public static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            // Overwriting on the way up lets the topmost canvas win over nested ones.
            if (c is not null) found = c;
        }
        return found;
    }

    public static bool TryGetFrame(SceneObject obj, out WidgetFrame frame, out Canvas? canvas)
    {
        canvas = RootCanvasOf(obj);
        frame = default;
        if (canvas is null) return false;
        // widgets ask for their frame every frame: the path list is kept per thread, not made anew
        var path = _path ?? new List<SceneObject>();
        // Emptying the field while the list is in use gives a nested call on this thread its own
        // list instead of a shared one.
        _path = null;
        try
        {
            // The canvas was found on this same parent chain, so Parent cannot run out first. For
            // the canvas object itself the path stays empty and the root frame is the result.
            for (var t = obj.Transform; !ReferenceEquals(t.SceneObject, canvas.SceneObject); t = t.Parent!) path.Add(t.SceneObject);
            frame = RootFrame(canvas);
            var parent = canvas.SceneObject;
            for (var i = path.Count - 1; i >= 0; i--)
            {
                frame = ChildFrame(frame, parent, path[i]);
                parent = path[i];
            }
            return true;
        }
        finally
        {
            path.Clear();
            _path = path;
        }
    }

    [ThreadStatic] private static List<SceneObject>? _path;

    public static Rect ScreenRect(SceneObject obj) =>
        TryGetFrame(obj, out var frame, out _) ? frame.ScreenBounds(frame.Rect) : default;

    private static bool IsPlain(Transform t)
    {
        var q = t.LocalRotation;
        var s = t.LocalScale;
        return q.x == 0f && q.y == 0f && q.z == 0f && s.x == 1f && s.y == 1f;
    }
}
