using System.Collections.Concurrent;
using System.Reflection;

namespace RuvevEzarKicking.Platform.Scenes;

/// <summary>
/// Clears class-wide references that still point at a destroyed component, so a later scene in the
/// same process never reaches into a dead one.
/// </summary>
internal static class SharedInstanceCleaner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void Clear(Component c)
    {
        foreach (var f in Fields.GetOrAdd(c.GetType(), Find))
        {
            if (ReferenceEquals(f.GetValue(null), c)) f.SetValue(null, null);
        }
    }

    private static FieldInfo[] Find(Type t)
    {
        var list = new List<FieldInfo>();
        for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
        {
            list.AddRange(type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral && f.FieldType.IsAssignableFrom(t) && typeof(Component).IsAssignableFrom(f.FieldType)));
        }
        return list.ToArray();
    }
}
