namespace RuvevEzarKicking.Testing;

/// <summary>
/// The real-time guard of every blocking wait in the test support. It is only a failure limit for
/// something that never happens, never a guess at how long something takes.
/// </summary>
public static class Patience
{
    public static TimeSpan Limit { get; } = TimeSpan.FromSeconds(30);
}

/// <summary>A counter that other threads raise and a test can block on.</summary>
internal sealed class WaitableCount
{
    private readonly object _gate = new();
    private int _value;

    public int Value
    {
        get { lock (_gate) return _value; }
    }

    public void Increment()
    {
        lock (_gate)
        {
            _value++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until the count reaches <paramref name="target"/>; false when the guard passed first.</summary>
    public bool WaitFor(int target, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (_gate)
        {
            while (_value < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }
}
