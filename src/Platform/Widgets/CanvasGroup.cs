using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>
/// Fades and gates a whole group of widgets: alpha, whether its controls work, whether it catches the pointer.
/// Nested groups multiply their alphas and combine their flags with a logical and, up to a group that
/// ignores its parents.
/// </summary>
public class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined state of every enabled group on <paramref name="obj"/> and above it.</summary>
    public static GroupState Resolve(SceneObject obj)
    {
        var chain = new List<CanvasGroup>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            chain.Add(g);
            if (g.IgnoreParentGroups) break;
        }
        var state = GroupState.Open;
        for (var i = chain.Count - 1; i >= 0; i--) state = state.Under(chain[i]);
        return state;
    }
}
