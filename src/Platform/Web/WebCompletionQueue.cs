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

    internal void Enqueue(WebRequest request) => _finished.Enqueue(request);
}
