namespace RuvevEzarKicking.Platform.Host;

/// <summary>
/// One game's bridge to the host application: classes the host registers by name, reached by static
/// field, static call, construction and instance call. Only registered names answer; nothing is
/// looked up by reflection or loaded from elsewhere. The host registers at start-up.
/// </summary>
public sealed class HostBridge
{
    private readonly Dictionary<string, IHostClass> _classes = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public void Register(string className, IHostClass hostClass)
    {
        if (string.IsNullOrEmpty(className)) throw new ArgumentException("A host class needs a name.", nameof(className));
        ArgumentNullException.ThrowIfNull(hostClass);
        lock (_gate) _classes[className] = hostClass;
    }

    public bool Unregister(string className)
    {
        lock (_gate) return _classes.Remove(className);
    }

    public bool IsRegistered(string className)
    {
        lock (_gate) return _classes.ContainsKey(className);
    }

    public void Clear()
    {
        lock (_gate) _classes.Clear();
    }

    /// <exception cref="HostClassNotFoundException">Nothing is registered under <paramref name="className"/>.</exception>
    public IHostClass Find(string className)
    {
        lock (_gate)
        {
            if (className is not null && _classes.TryGetValue(className, out var c)) return c;
        }
        throw new HostClassNotFoundException(className ?? "");
    }

    public object? GetStatic(string className, string field) => Find(className).GetStaticField(field);

    public object? CallStatic(string className, string method, params object?[] args) =>
        Find(className).CallStatic(method, args ?? []);

    /// <summary>Constructs a host object; with no arguments, the class's no-argument constructor.</summary>
    public IHostObject New(string className, params object?[] args) => Find(className).Construct(args ?? []);

    public static object? Call(IHostObject target, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Call(method, args ?? []);
    }
}
