using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Stacks the active children of its object top-down as rows: padding, spacing between rows, and
/// either a fixed row height or each row's own height (its rect's size). Rows fill the width inside the
/// padding unless <see cref="ChildControlWidth"/> is off, then they keep their width and sit centred.
/// Rows waiting to be destroyed take no place. Values are reference pixels.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public RectOffset Padding { get; set; }
    public float Spacing { get; set; }

    /// <summary>Height of every row; 0 or less lets each row keep its own height.</summary>
    public float ChildHeight { get; set; }
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>The rows in display order.</summary>
    public List<SceneObject> Rows()
    {
        var rows = new List<SceneObject>();
        var t = SceneObject.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (IsRow(t.GetChild(i).SceneObject)) rows.Add(t.GetChild(i).SceneObject);
        return rows;
    }

    private static bool IsRow(SceneObject o) => o.ActiveInHierarchy && !o.IsDestroyed && !o.DestroyPending;

    /// <summary>Height of all rows with spacing and padding, in reference pixels.</summary>
    public float ContentHeight
    {
        get
        {
            var t = SceneObject.Transform;
            var h = Padding.Top + Padding.Bottom;
            var first = true;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var row = t.GetChild(i).SceneObject;
                if (!IsRow(row)) continue;
                h += RowHeight(row) + (first ? 0f : Spacing);
                first = false;
            }
            return h;
        }
    }

    internal bool TryGetChildRect(SceneObject child, Rect parent, float scale, out Rect rect)
    {
        rect = default;
        var top = parent.yMax - Padding.Top * scale;
        var first = true;
        var t = SceneObject.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var row = t.GetChild(i).SceneObject;
            if (!IsRow(row)) continue;
            if (!first) top -= Spacing * scale;
            first = false;
            var h = RowHeight(row) * scale;
            if (ReferenceEquals(row, child))
            {
                var left = parent.x + Padding.Left * scale;
                var available = parent.width - (Padding.Left + Padding.Right) * scale;
                var w = available;
                if (!ChildControlWidth)
                {
                    w = (row.GetComponent<RectTransform>()?.SizeDelta.x ?? 0f) * scale;
                    left += (available - w) * 0.5f;
                }
                rect = new Rect(left, top - h, w, h);
                return true;
            }
            top -= h;
        }
        return false;
    }

    private float RowHeight(SceneObject row) =>
        ChildHeight > 0f ? ChildHeight : row.GetComponent<RectTransform>()?.SizeDelta.y ?? 0f;
}
