using System.Collections.Concurrent;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Web;

/// <summary>
/// Where finished requests wait to become visible to a game's main thread; each game has its own
/// (<see cref="GameContext.WebCompletions"/>). The frame loop calls <see cref="Publish"/> once at
/// the start of every frame; a request sent during a frame is
/// therefore seen as done at the earliest in the next one, and its results never change while
/// game code is reading them.
/// </summary>
public sealed class WebCompletionQueue
{
    private readonly ConcurrentQueue<WebRequest> _finished = new();
    private readonly object _signal = new();
    private int _underWay;

    /// <summary>Main thread, start of frame: makes every request finished so far done. Returns how many.</summary>
    public int Publish()
    {
        var count = 0;
        while (_finished.TryDequeue(out var request))
        {
            request.Publish();
            count++;
        }
        return count;
    }

    /// <summary>Requests sent through this queue whose outcome is not known yet.</summary>
    public int UnderWay => Volatile.Read(ref _underWay);

    /// <summary>
    /// Blocks until a finished request waits to be published or <paramref name="timeout"/> passes;
    /// true when one waits. Lets a test wait for the network instead of running frames meanwhile.
    /// </summary>
    public bool WaitForFinished(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_signal)
        {
            while (_finished.IsEmpty)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_signal, left);
            }
            return true;
        }
    }

    internal void Sent() => Interlocked.Increment(ref _underWay);

    internal void Enqueue(WebRequest request)
    {
        // queued before it stops counting as under way, so a waiter never sees neither
        _finished.Enqueue(request);
        Interlocked.Decrement(ref _underWay);
        lock (_signal) Monitor.PulseAll(_signal);
    }
}
