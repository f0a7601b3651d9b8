namespace RuvevEzarKicking.Platform.Host;

/// <summary>A class the host application offers under a name: static fields and methods, and construction.</summary>
public interface IHostClass
{
    object? GetStaticField(string field);
    object? CallStatic(string method, object?[] args);
    IHostObject Construct(object?[] args);
}

/// <summary>An object the host made; only its named methods can be called.</summary>
public interface IHostObject
{
    object? Call(string method, object?[] args);
}
