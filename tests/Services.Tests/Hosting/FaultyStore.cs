using System.Reflection;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>A store between the services and the real one that fails or hangs on its health check when told to.</summary>
public class FaultyStore : DispatchProxy
{
    private IScoreStore _inner = null!;

    /// <summary>True: the next pings throw, as a store whose server has gone.</summary>
    public volatile bool Failing;

    /// <summary>True: the next pings wait until they are cancelled, as a store that no longer answers.</summary>
    public volatile bool Hanging;

    public static IScoreStore Around(IScoreStore inner, out FaultyStore control)
    {
        var proxy = Create<IScoreStore, FaultyStore>();
        control = (FaultyStore)(object)proxy;
        control._inner = inner;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        if (targetMethod?.Name == nameof(IScoreStore.PingAsync))
        {
            var ct = (CancellationToken)args![0]!;
            if (Failing) return Task.FromException(new IOException("the database server is gone"));
            if (Hanging) return Task.Delay(Timeout.Infinite, ct);
        }
        try
        {
            return targetMethod!.Invoke(_inner, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }
}
