/*
 * Builds host classes and host objects out of delegates, so a host can expose members without
 * writing a type for each. The host chains the fluent setup methods, each of which returns the
 * same instance, and can then register the finished HostClass with HostBridge. Later calls look
 * the member up by exact, case-sensitive name and run its delegate; a missing one throws
 * HostMemberNotFoundException. Construct yields an IHostObject, which may be a HostObject with its
 * own method table. These tables take no lock, so finish the setup before other threads call in.
 */
namespace RuvevEzarKicking.Platform.Host;

/// <summary>A host class assembled from delegates, one per member; unknown members are errors.</summary>
public sealed class HostClass : IHostClass
{
    /// <summary>
    /// Holds readers, not values: the delegate runs on each read, so a field can report a changing
    /// value.
    /// </summary>
    private readonly Dictionary<string, Func<object?>> _fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays null until Constructor is called, and a class without one refuses Construct.
    /// </summary>
    private Func<object?[], IHostObject>? _constructor;

    public HostClass(string name) => Name = name;

    public string Name { get; }

    public HostClass StaticField(string field, Func<object?> read)
    {
        // Assigning by key means that a second registration under the same name replaces the first
        // instead of throwing.
        _fields[field] = read;
        return this;
    }

    public HostClass StaticMethod(string method, Func<object?[], object?> call)
    {
        _methods[method] = call;
        return this;
    }

    public HostClass Constructor(Func<object?[], IHostObject> construct)
    {
        _constructor = construct;
        return this;
    }

    public object? GetStaticField(string field) =>
        _fields.TryGetValue(field, out var read) ? read() : throw new HostMemberNotFoundException(Name, "static field", field);

    /// <summary>
    /// The arguments reach the delegate unchecked, so the delegate must test their count and types
    /// itself. Exceptions it throws pass straight to the caller.
    /// </summary>
    public object? CallStatic(string method, object?[] args) =>
        _methods.TryGetValue(method, out var call) ? call(args) : throw new HostMemberNotFoundException(Name, "static method", method);

    public IHostObject Construct(object?[] args) =>
        _constructor is { } c ? c(args) : throw new HostMemberNotFoundException(Name, "constructor", "<init>");
}

/// <summary>A host object assembled from delegates, one per method.</summary>
public sealed class HostObject : IHostObject
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    public HostObject(string className) => ClassName = className;

    public string ClassName { get; }

    public HostObject Method(string method, Func<object?[], object?> call)
    {
        _methods[method] = call;
        return this;
    }

    public object? Call(string method, object?[] args) =>
        _methods.TryGetValue(method, out var call) ? call(args) : throw new HostMemberNotFoundException(ClassName, "method", method);
}
