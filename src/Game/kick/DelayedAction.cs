using System.Collections;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking.Kick;

/// <summary>Runs a call after a delay of game time, as a task of the component that asked for it.</summary>
public static class DelayedAction
{
    public static TimedTask After(Component owner, float seconds, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        return owner.StartTask(Run(seconds, call));
    }

    private static IEnumerator Run(float seconds, Action call)
    {
        yield return new WaitSeconds(seconds);
        call();
    }
}
