/*
 * Folds canvas groups into one state, starting from Open and applying Under from the outermost
 * group inwards, because a group that ignores its parents discards what was gathered so far.
 */
namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>What the canvas groups above a widget add up to.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Open => new(1f, true, true);

    internal GroupState Under(CanvasGroup? group)
    {
        if (group is null || !group.Enabled) return this;
        // Clamped before multiplying, so an alpha of 3 counts as 1.
        var alpha = Math.Clamp(group.Alpha, 0f, 1f);
        return group.IgnoreParentGroups
            ? new GroupState(alpha, group.Interactable, group.BlocksRaycasts)
            : new GroupState(Alpha * alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts);
    }
}
