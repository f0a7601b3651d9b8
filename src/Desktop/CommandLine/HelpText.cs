/*
 * Builds the help text as one interpolated raw string, filling in the window and screenshot
 * defaults, the build setting names and the extra option lines from the classes that own them.
 * Those parts follow a change in their source by themselves. Everything else is literal text, so
 * an option added, renamed or given another meaning in a parser has to be edited here by hand.
 */
namespace RuvevEzarKicking.Desktop.CommandLine;

/// <summary>The text of --help.</summary>
public static class HelpText
{
    /// <summary>
    /// The text is put together again on each call. The closing quotes set the margin that is
    /// stripped, which leaves option lines indented by two spaces and descriptions starting after
    /// 27 characters; wrapped lines are aligned to that by hand. The first extra line gets its two
    /// spaces from the template and later ones from the join separator, so changing the indent
    /// means changing both. With the current defaults the size line reads "default 540x960" and the
    /// frames line "default 3 with --screenshot". Braces mark interpolation here, while the angle
    /// brackets in the match line are printed as they stand.
    /// </summary>
    public static string Build() => $"""
        RuvevEzar Kicking: a timed goal-kicking game.

        Usage: RuvevEzarKicking.Desktop [options]

          --size WxH               window size in pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})
          --headless               run the same scene with no window and no sound; each frame is 1/60 s,
                                   run as fast as the machine allows
          --realtime               with --headless, pace frames to the wall clock
          --autoplay               a bot plays: types a nickname and e-mail address, presses play, swipes,
                                   visits the leaderboard after each match, and leaves after --matches
          --matches N              leave after N finished matches (default 1 with --autoplay)
          --frames N               run N frames, then exit (default {DesktopOptions.DefaultScreenshotFrames} with --screenshot)
          --screenshot FILE        save a PNG of the window at the last frame of --frames, then exit
          --frame-stats FILE       write frame-time and allocation figures to FILE at exit; frames
                                   then run unpaced
          --data-dir DIR           folder for preferences, saves, the picture cache, the log and the
                                   embedded services' data (default: the user's local application data
                                   folder + "RuvevEzarKicking"); a settings.json of NAME/VALUE pairs
                                   there is read before --setting
          --log FILE               write the diagnostic log to FILE (default game.log in the data folder)
          --pref KEY=VALUE         seed the preference store as the club's host would; "HighScore" and
                                   "isFirstTime" are whole numbers, every other key is text; repeatable
          --setting NAME=VALUE     set a build setting ({string.Join(", ", BuildSettings.Names)}); repeatable
          --config-url URL         read the configuration document from URL (no embedded services)
          --no-embedded-services   do not start the built-in game services
          --seed N                 seed the random generator (and the bot)
          --host                   answer the host bridge as the club's host application would: page
                                   views, clicks and the exit request go to analytics.jsonl in the
                                   data folder
          {string.Join(Environment.NewLine + "  ", ExtrasOptions.HelpLines)}
          --help                   show this text

        Each finished match prints: match <n> score=<score> goals=<goals> kicks=<kicks>
        Escape or closing the window ends the program at once; so does leaving from the game.
        Preferences, saves, the picture cache, the embedded services' scores, game.log and (with
        --host) analytics.jsonl live in the data folder.
        """;
}
