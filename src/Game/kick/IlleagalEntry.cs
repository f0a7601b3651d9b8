using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kick;

/// <summary>On the ball: passing through a forbidden volume rules out a goal for this kick.</summary>
public sealed class IlleagalEntry : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "illeagalEntryPoint" || GoalDetermine.share is null) return;
        GoalDetermine.share.isIlleagalEntry = true;
        Log.Info("Illeagal Entry");
    }
}
