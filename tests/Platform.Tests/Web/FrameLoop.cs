using System.Collections;
using RuvevEzarKicking.Platform.Tasks;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking.Platform.Tests.Web;

/// <summary>
/// The part of a frame loop that web requests rely on: publish finished requests at the start of
/// each frame, then resume tasks whose yield instruction no longer keeps them waiting.
/// </summary>
internal sealed class FrameLoop
{
    private readonly List<(IEnumerator Task, IYieldInstruction? Waiting)> _tasks = new();

    public WebCompletionQueue Queue { get; } = new();

    public int Frame { get; private set; }

    /// <summary>Runs the task up to its first yield within the current frame, as a scheduler would.</summary>
    public void Start(IEnumerator task)
    {
        if (task.MoveNext()) _tasks.Add((task, task.Current as IYieldInstruction));
    }

    public void Tick()
    {
        Frame++;
        Queue.Publish();
        for (var i = _tasks.Count - 1; i >= 0; i--)
        {
            var (task, waiting) = _tasks[i];
            if (waiting is { KeepWaiting: true }) continue;
            if (task.MoveNext()) _tasks[i] = (task, task.Current as IYieldInstruction);
            else _tasks.RemoveAt(i);
        }
    }

    /// <summary>Waits for the background work of <paramref name="request"/>, then runs one frame.</summary>
    public async Task FinishAsync(WebRequest request)
    {
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(30));
        Tick();
    }
}
