using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tasks;

/// <summary>A delayed or repeating call of one operation, on game time.</summary>
internal sealed class DelayedCall
{
    public DelayedCall(Component owner, Action call, double dueAt, float repeatRate)
    {
        Owner = owner;
        Call = call;
        DueAt = dueAt;
        RepeatRate = repeatRate;
    }

    public Component Owner { get; }
    public Action Call { get; }
    public double DueAt { get; set; }
    public float RepeatRate { get; }
    public bool Cancelled { get; set; }
}
