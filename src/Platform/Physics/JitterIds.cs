using System.Reflection;
using Jitter2;

namespace RuvevEzarKicking.Platform.Physics;

/// <summary>
/// The physics library numbers worlds, bodies and shapes from one counter for the whole process,
/// and its pair set runs in the order of those numbers. So that a world steps the same whatever
/// other worlds the process holds (games side by side, replays of several matches at once), each
/// world numbers its own: its objects are made with the counter standing at the world's own next
/// number. Stepping and removing take no numbers.
/// </summary>
internal static class JitterIds
{
    private static readonly object Gate = new();
    private static readonly FieldInfo? Counter =
        typeof(World).GetField("_idCounter", BindingFlags.NonPublic | BindingFlags.Static) is { FieldType: var t } field && t == typeof(ulong)
            ? field
            : null;

    [ThreadStatic] private static int _depth;

    /// <summary>Whether the library's counter could be found; without it numbers stay process-wide.</summary>
    public static bool PerWorld => Counter is not null;

    public static T Make<T>(ref ulong worldNext, Func<T> make)
    {
        if (Counter is null) return make();
        lock (Gate)
        {
            if (_depth > 0) return make();
            _depth++;
            var process = (ulong)Counter.GetValue(null)!;
            Counter.SetValue(null, worldNext);
            try
            {
                return make();
            }
            finally
            {
                worldNext = (ulong)Counter.GetValue(null)!;
                Counter.SetValue(null, Math.Max(process, worldNext));
                _depth--;
            }
        }
    }
}
