using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>Visits the active widgets of a canvas in hierarchy order (parents first, later siblings later), which is draw order.</summary>
internal static class WidgetWalker
{
    public readonly record struct Entry(SceneObject Object, WidgetFrame Frame, GroupState Group, Graphic? Graphic);

    public static void Walk(Canvas canvas, List<Entry> into)
    {
        var root = canvas.SceneObject;
        if (!canvas.IsActiveAndEnabled) return;
        var frame = WidgetLayout.RootFrame(canvas);
        var group = GroupState.Open.Under(root.GetComponent<CanvasGroup>());
        into.Add(new Entry(root, frame, group, FirstGraphic(root)));
        WalkChildren(root, frame, group, into);
    }

    private static void WalkChildren(SceneObject parent, in WidgetFrame parentFrame, GroupState parentGroup, List<Entry> into)
    {
        var children = parent.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed || child.DestroyPending) continue;
            var frame = WidgetLayout.ChildFrame(parentFrame, parent, child);
            var group = parentGroup.Under(child.GetComponent<CanvasGroup>());
            into.Add(new Entry(child, frame, group, FirstGraphic(child)));
            WalkChildren(child, frame, group, into);
        }
    }

    private static Graphic? FirstGraphic(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) return g;
        return null;
    }
}
