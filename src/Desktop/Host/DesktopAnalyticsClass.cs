/*
 * Describes the analytics class to the host bridge: a constructor without arguments and four
 * static methods that each return an AnalyticsIntent. Each method checks its argument count, then
 * passes its intent name and value names to the shared Intent helper. Nothing is logged here; an
 * intent is only data until the dispatcher's startIntent receives it.
 */
using RuvevEzarKicking.Platform.Host;

namespace RuvevEzarKicking.Desktop.Host;

/// <summary>The desktop host's analytics class: its static methods turn each call into an intent.</summary>
public static class DesktopAnalyticsClass
{
    public static HostClass Create(string className) =>
        new HostClass(className)
            .Constructor(args =>
            {
                HostArguments.Count(args, 0, "The analytics constructor");
                return new HostObject(className);
            })
            .StaticMethod("getIntentForStartPageView", args =>
            {
                const string m = "getIntentForStartPageView";
                HostArguments.Count(args, 3, m);
                return Intent("startPageView", args, m, "resourceMajor", "resourceMinor");
            })
            .StaticMethod("getIntentForEndPageView", args =>
            {
                const string m = "getIntentForEndPageView";
                HostArguments.Count(args, 1, m);
                return Intent("endPageView", args, m);
            })
            .StaticMethod("getIntentForTrackCustomWithResource", args =>
            {
                const string m = "getIntentForTrackCustomWithResource";
                HostArguments.Count(args, 5, m);
                return Intent("trackCustomWithResource", args, m, "typeMajor", "typeMinor", "resourceMajor", "resourceMinor");
            })
            .StaticMethod("getIntentForTrackCustom", args =>
            {
                const string m = "getIntentForTrackCustom";
                HostArguments.Count(args, 3, m);
                return Intent("trackCustom", args, m, "typeMajor", "typeMinor");
            });

    /// <summary>
    /// Argument 0 must be the activity, and names[i] labels argument i + 1, so the count checked by
    /// the caller has to be names.Length + 1. For trackCustom that is 3: the activity, then
    /// typeMajor from argument 1 and typeMinor from argument 2. The member name is passed along for
    /// the argument helpers.
    /// </summary>
    private static AnalyticsIntent Intent(string name, object?[] args, string member, params string[] names)
    {
        var values = new List<KeyValuePair<string, string>> { new("activity", HostArguments.Activity(args, member).Name) };
        for (var i = 0; i < names.Length; i++) values.Add(new(names[i], HostArguments.Text(args, i + 1, member)));
        return new AnalyticsIntent(name, values);
    }
}
