namespace RuvevEzarKicking.Platform.Tasks;

/// <summary>Resumes a task at the end of the current frame, after every after-frame hook.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}
