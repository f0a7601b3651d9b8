namespace RuvevEzarKicking.Platform.Host;

/// <summary>
/// The bridge to the host application: classes the host registers by name, reached by static field,
/// static call, construction and instance call. Only registered names answer; nothing is looked up
/// by reflection or loaded from elsewhere. Process-wide; the host registers at start-up.
/// </summary>
public static class HostBridge
{
    private static readonly Dictionary<string, IHostClass> Classes = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static void Register(string className, IHostClass hostClass)
    {
        if (string.IsNullOrEmpty(className)) throw new ArgumentException("A host class needs a name.", nameof(className));
        ArgumentNullException.ThrowIfNull(hostClass);
        lock (Gate) Classes[className] = hostClass;
    }

    public static bool Unregister(string className)
    {
        lock (Gate) return Classes.Remove(className);
    }

    public static bool IsRegistered(string className)
    {
        lock (Gate) return Classes.ContainsKey(className);
    }

    public static void Clear()
    {
        lock (Gate) Classes.Clear();
    }

    /// <exception cref="HostClassNotFoundException">Nothing is registered under <paramref name="className"/>.</exception>
    public static IHostClass Find(string className)
    {
        lock (Gate)
        {
            if (className is not null && Classes.TryGetValue(className, out var c)) return c;
        }
        throw new HostClassNotFoundException(className ?? "");
    }

    public static object? GetStatic(string className, string field) => Find(className).GetStaticField(field);

    public static object? CallStatic(string className, string method, params object?[] args) =>
        Find(className).CallStatic(method, args ?? []);

    /// <summary>Constructs a host object; with no arguments, the class's no-argument constructor.</summary>
    public static IHostObject New(string className, params object?[] args) => Find(className).Construct(args ?? []);

    public static object? Call(IHostObject target, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Call(method, args ?? []);
    }
}
