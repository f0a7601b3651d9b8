using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Stacks the active children of its object top-down as rows: padding, spacing between rows, and
/// either a fixed row height or each row's own height (its rect's size). Rows fill the width inside the
/// padding unless <see cref="ChildControlWidth"/> is off, then they keep their width and sit centred.
/// Rows waiting to be destroyed take no place. Values are reference pixels. With a fixed row height
/// the rows' places are worked out once each time the rows change, in one pass over them, so a long
/// list costs nothing more per frame; with rows of their own heights they are worked out every frame.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    private readonly Dictionary<SceneObject, (float Top, float Height)> _places = new();
    private (int Version, float Spacing, RectOffset Padding, float ChildHeight) _placesFor = (-1, 0f, default, 0f);
    private float _contentHeight;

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
            Place();
            return _contentHeight;
        }
    }

    internal bool TryGetChildRect(SceneObject child, Rect parent, float scale, out Rect rect)
    {
        rect = default;
        Place();
        if (!_places.TryGetValue(child, out var place)) return false;
        var top = parent.yMax - place.Top * scale;
        var h = place.Height * scale;
        var left = parent.x + Padding.Left * scale;
        var available = parent.width - (Padding.Left + Padding.Right) * scale;
        var w = available;
        if (!ChildControlWidth)
        {
            w = (child.GetComponent<RectTransform>()?.SizeDelta.x ?? 0f) * scale;
            left += (available - w) * 0.5f;
        }
        rect = new Rect(left, top - h, w, h);
        return true;
    }

    // Each row's distance from the top and height, in reference pixels.
    private void Place()
    {
        var t = SceneObject.Transform;
        var key = (t.ChildrenVersion, Spacing, Padding, ChildHeight);
        if (ChildHeight > 0f && key == _placesFor) return;
        _placesFor = key;
        _places.Clear();
        var top = Padding.Top;
        var first = true;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var row = t.GetChild(i).SceneObject;
            if (!IsRow(row)) continue;
            if (!first) top += Spacing;
            first = false;
            var h = RowHeight(row);
            _places[row] = (top, h);
            top += h;
        }
        _contentHeight = top + Padding.Bottom;
    }

    private float RowHeight(SceneObject row) =>
        ChildHeight > 0f ? ChildHeight : row.GetComponent<RectTransform>()?.SizeDelta.y ?? 0f;
}
