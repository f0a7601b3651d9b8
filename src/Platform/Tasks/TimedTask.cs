/*
 * Holds the state of one iterator task; TimedTaskScheduler steps the iterators and fills in the
 * wait fields.
 */
using System.Collections;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tasks;

/// <summary>A running iterator task owned by one component.</summary>
public sealed class TimedTask
{
    internal TimedTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Add(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// The last entry is the innermost nested iterator; the task ends when the list empties.
    /// </summary>
    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    /// <summary>
    /// On game or real time, depending on Kind.
    /// </summary>
    internal double ResumeAt;
    internal int YieldFrame;
    internal IYieldInstruction? Instruction;
    internal TimedTask? AwaitedTask;
    internal bool EndOfFrameQueued;
}

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Instruction,
    Task,
}
