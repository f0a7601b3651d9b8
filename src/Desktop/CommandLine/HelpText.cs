namespace RuvevEzarKicking.Desktop.CommandLine;

/// <summary>The text of --help.</summary>
public static class HelpText
{
    private const string Later = " (arrives with the game scene)";

    public static string Build() => $"""
        RuvevEzar Kicking: a timed goal-kicking game.

        Usage: RuvevEzarKicking.Desktop [options]

          --size WxH               window size in pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})
          --screenshot FILE        save a PNG of the window after the frames of --frames, then exit
          --frames N               draw N frames, then exit (default {DesktopOptions.DefaultScreenshotFrames} with --screenshot)
          --headless               run the same scene with no window and no sound{Later}
          --realtime               with --headless, pace frames to the wall clock{Later}
          --autoplay               a bot plays the matches{Later}
          --matches N              leave after N matches{Later}
          --data-dir DIR           folder for preferences, saves and logs{Later}
          --pref KEY=VALUE         seed the preference store; repeatable{Later}
          --setting NAME=VALUE     set a build setting; repeatable{Later}
          --config-url URL         read the configuration from this address{Later}
          --no-embedded-services   do not start the built-in game services{Later}
          --seed N                 seed the random generator{Later}
          --log FILE               write the diagnostic log to FILE{Later}
          --help                   show this text

        Escape or closing the window ends the program.
        """;

    /// <summary>Options that are accepted but do nothing yet, by name, for a note at start.</summary>
    public static IEnumerable<string> InactiveGiven(DesktopOptions o)
    {
        if (o.Headless) yield return "--headless";
        if (o.Realtime) yield return "--realtime";
        if (o.Autoplay) yield return "--autoplay";
        if (o.Matches is not null) yield return "--matches";
        if (o.DataDir is not null) yield return "--data-dir";
        if (o.Prefs.Count > 0) yield return "--pref";
        if (o.Settings.Count > 0) yield return "--setting";
        if (o.ConfigUrl is not null) yield return "--config-url";
        if (o.NoEmbeddedServices) yield return "--no-embedded-services";
        if (o.Seed is not null) yield return "--seed";
        if (o.LogFile is not null) yield return "--log";
    }
}
