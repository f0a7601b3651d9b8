/*
 * Drives iterator tasks and delayed calls against a GameClock. Start runs a task at once through
 * Advance, which steps its iterators until one yields a wait and records that wait on the task.
 * ResumeDue then advances tasks whose wait has ended and fires due calls, while RunEndOfFrame
 * resumes the end-of-frame waiters from their own list. Stopping or cancelling only sets a flag;
 * flagged entries leave the lists later. ResumeDue skips tasks that yielded in the current frame,
 * so the clock must begin a new frame before it.
 */
using System.Collections;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Time;

namespace RuvevEzarKicking.Platform.Tasks;

/// <summary>
/// Runs the timed tasks and delayed calls of one scene on its main thread. A task runs to its first
/// wait when started; waits other than the end of frame are checked from the next frame on.
/// </summary>
public sealed class TimedTaskScheduler
{
    // Summing frame deltas drifts by far less than this; it keeps "1 s later" on the frame that reaches 1 s.
    private const double TimeTolerance = 1e-6;

    private readonly GameClock _clock;
    private readonly List<TimedTask> _tasks = new();
    private List<TimedTask> _endOfFrame = new();
    private List<TimedTask> _endOfFrameSpare = new();
    private readonly List<DelayedCall> _calls = new();

    internal TimedTaskScheduler(GameClock clock) => _clock = clock;

    public int RunningTaskCount => _tasks.Count(t => t.IsRunning);

    public TimedTask Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new TimedTask(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Task of {owner} not started: its object is inactive.");
            task.IsRunning = false;
            return task;
        }
        // Listed before its first step, so a StopAll made by the routine itself already reaches
        // it. The task may have ended by the time it is returned.
        _tasks.Add(task);
        Advance(task);
        return task;
    }

    public void Stop(TimedTask? task)
    {
        if (task is null) return;
        task.IsRunning = false;
    }

    public void StopAll(Component owner)
    {
        foreach (var t in _tasks)
            if (ReferenceEquals(t.Owner, owner)) t.IsRunning = false;
    }

    internal void Invoke(Component owner, Action call, float delay, float repeatRate)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Delayed call of {owner} not scheduled: its object is inactive.");
            return;
        }
        // A negative delay counts as zero. Even then the call waits for a ResumeDue pass and never
        // runs inside Invoke.
        _calls.Add(new DelayedCall(owner, call, _clock.TimeAsDouble + System.Math.Max(0f, delay), repeatRate));
    }

    internal void CancelInvoke(Component owner, Action? call)
    {
        // A null call matches all calls of the owner. Delegates compare by target and method, so a
        // newly created delegate for the same method still matches.
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && (call is null || c.Call.Equals(call))) c.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, Action? call)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && (call is null || c.Call.Equals(call))) return true;
        return false;
    }

    internal void StopEverythingOf(Component owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    /// <summary>Resumes tasks whose wait is over, then runs due delayed calls.</summary>
    internal void ResumeDue()
    {
        var frame = _clock.FrameCount;
        var now = _clock.TimeAsDouble + TimeTolerance;
        var realNow = _clock.UnscaledTimeAsDouble + TimeTolerance;
        // The count is fixed up front, because tasks started during the pass are appended and have
        // already run their first step. Compact waits until after the loop, so the indices stay
        // valid.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (!t.IsRunning || t.Kind == WaitKind.EndOfFrame || t.YieldFrame == frame) continue;
            bool ready;
            switch (t.Kind)
            {
                case WaitKind.NextFrame: ready = true; break;
                case WaitKind.GameSeconds: ready = t.ResumeAt <= now; break;
                case WaitKind.RealSeconds: ready = t.ResumeAt <= realNow; break;
                case WaitKind.Instruction:
                    try { ready = !t.Instruction!.KeepWaiting; }
                    catch (Exception e) { Fail(t, e); continue; }
                    break;
                // A failed or stopped task also counts as finished. If it ends earlier in this
                // pass, its waiter resumes in the same frame; if it sits later in the list, one
                // frame later.
                case WaitKind.Task: ready = !t.AwaitedTask!.IsRunning; break;
                default: ready = true; break;
            }
            if (ready) Advance(t);
        }
        Compact();

        var callCount = _calls.Count;
        for (var i = 0; i < callCount; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.DueAt > now) continue;
            // Rescheduled before the call, so the callback can cancel its own repetition. The next
            // time builds on DueAt, not on now: due at 1.0 with rate 0.5 and now at 2.2, it moves
            // to 1.5 and fires again in the next pass.
            if (c.RepeatRate > 0f) c.DueAt += c.RepeatRate;
            else c.Cancelled = true;
            try { c.Call(); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} in delayed call of {c.Owner}: {e.Message}\n{e.StackTrace}"); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // tasks that wait for the end of frame again go to the next frame's list
        (_endOfFrame, _endOfFrameSpare) = (_endOfFrameSpare, _endOfFrame);
        foreach (var t in _endOfFrameSpare)
        {
            // Cleared first, so that Advance can queue the task again, in the list this loop is
            // not walking.
            t.EndOfFrameQueued = false;
            if (t.IsRunning) Advance(t);
        }
        _endOfFrameSpare.Clear();
        Compact();
    }

    internal void Clear()
    {
        // Flags the tasks before dropping them, so holders of a TimedTask see it as ended.
        foreach (var t in _tasks) t.IsRunning = false;
        _tasks.Clear();
        _endOfFrame.Clear();
        _calls.Clear();
    }

    private void Compact()
    {
        var anyStopped = false;
        foreach (var t in _tasks)
            if (!t.IsRunning) { anyStopped = true; break; }
        if (anyStopped) _tasks.RemoveAll(static t => !t.IsRunning);
    }

    private void Advance(TimedTask t)
    {
        while (true)
        {
            var top = t.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(t, e); return; }
            // The step may have stopped its own task; its yielded value is then ignored.
            if (!t.IsRunning) return;
            if (!moved)
            {
                // A finished nested iterator hands control back to its parent in the same frame.
                t.Stack.RemoveAt(t.Stack.Count - 1);
                if (t.Stack.Count == 0) { t.IsRunning = false; return; }
                continue;
            }

            t.YieldFrame = _clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    t.Kind = WaitKind.NextFrame;
                    return;
                case WaitSeconds ws:
                    t.Kind = WaitKind.GameSeconds;
                    t.ResumeAt = _clock.TimeAsDouble + ws.Seconds;
                    return;
                case WaitSecondsRealtime wr:
                    t.Kind = WaitKind.RealSeconds;
                    t.ResumeAt = _clock.UnscaledTimeAsDouble + wr.Seconds;
                    return;
                case WaitEndOfFrame:
                    t.Kind = WaitKind.EndOfFrame;
                    if (!t.EndOfFrameQueued) { t.EndOfFrameQueued = true; _endOfFrame.Add(t); }
                    return;
                // Matched before IEnumerator, so an object that is both gets polled rather than
                // stepped.
                case IYieldInstruction instruction:
                    t.Kind = WaitKind.Instruction;
                    t.Instruction = instruction;
                    return;
                case TimedTask other:
                    if (!other.IsRunning) continue;
                    t.Kind = WaitKind.Task;
                    t.AwaitedTask = other;
                    return;
                case IEnumerator nested:
                    t.Stack.Add(nested);
                    continue;
                default:
                    t.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private static void Fail(TimedTask t, Exception e)
    {
        // An exception in a nested iterator ends the whole task; the outer iterators do not get to
        // handle it.
        t.IsRunning = false;
        Log.Error($"{e.GetType().Name} in a task of {t.Owner}: {e.Message}\n{e.StackTrace}");
    }
}
