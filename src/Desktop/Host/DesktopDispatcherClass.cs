/*
 * Describes the dispatcher class to the host bridge; the objects it constructs share the one log
 * and quit action passed to Create.
 */
using RuvevEzarKicking.Platform.Host;

namespace RuvevEzarKicking.Desktop.Host;

/// <summary>The desktop host's dispatcher class: a new object per call that logs an intent or closes the game.</summary>
public static class DesktopDispatcherClass
{
    public static HostClass Create(string className, AnalyticsLog log, Action quit) =>
        new HostClass(className).Constructor(args =>
        {
            HostArguments.Count(args, 0, "The dispatcher constructor");
            return new HostObject(className)
                .Method("startIntent", a =>
                {
                    HostArguments.Count(a, 1, "startIntent");
                    // The cast turns null and foreign objects alike into null, so both end in the
                    // same ArgumentException and nothing is logged.
                    var intent = a[0] as AnalyticsIntent ?? throw new ArgumentException("startIntent needs an intent from the analytics class.");
                    log.Write(intent.Name, intent.Values);
                    return null;
                })
                .Method("quitOrrinActivity", a =>
                {
                    HostArguments.Count(a, 0, "quitOrrinActivity");
                    // Logged before quitting, so the exit request is already in the file when the
                    // game starts to close.
                    log.Write("quitOrrinActivity", []);
                    quit();
                    return null;
                });
        });
}
