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
    public static GroupState Resolve(SceneObject obj) => ResolveFrom(obj.Transform);

    // Outermost group first, as the walk down the hierarchy combines them.
    private static GroupState ResolveFrom(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            return g.IgnoreParentGroups ? GroupState.Open.Under(g) : ResolveFrom(t.Parent).Under(g);
        }
        return GroupState.Open;
    }
}
