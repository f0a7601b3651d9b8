namespace RuvevEzarKicking.Platform.Tasks;

/// <summary>
/// Something a timed task can wait on. The scheduler asks <see cref="KeepWaiting"/> once per frame
/// on the main thread, never in the frame the task yielded it.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
