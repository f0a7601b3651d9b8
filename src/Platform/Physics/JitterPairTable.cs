using System.Reflection;
using Jitter2.Collision;

namespace RuvevEzarKicking.Platform.Physics;

/// <summary>
/// The physics library keeps the pairs of overlapping boxes in a table of 16,384 slots at the least
/// and walks every slot in every step: three quarters of a step here, where a world holds a handful of
/// pairs. A new world's table starts at <see cref="Slots"/> instead; the library grows it by itself
/// once it is half full. The walk's order does not reach a match: the worlds solve their contacts in
/// the order of their keys and hand contact begins out sorted (see <see cref="PhysicsWorld"/>).
/// Without the library's fields (another version of it) the table stays as the library made it.
/// </summary>
internal static class JitterPairTable
{
    public const int Slots = 256;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? SlotsField =
        PairsField?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance) is { FieldType.IsArray: true } field
            ? field
            : null;

    /// <summary>Starts an empty tree's table small; false when it could not (the library differs, or pairs are in it).</summary>
    public static bool TryStartSmall(DynamicTree tree)
    {
        if (SlotsField is null || tree.HashSetInfo.Count != 0) return false;
        try
        {
            if (PairsField!.GetValue(tree) is not { } pairs) return false;
            SlotsField.SetValue(pairs, Array.CreateInstance(SlotsField.FieldType.GetElementType()!, Slots));
        }
        catch (Exception e) when (e is ArgumentException or FieldAccessException or NotSupportedException)
        {
            return false;
        }
        return tree.HashSetInfo.TotalSize == Slots;
    }
}
