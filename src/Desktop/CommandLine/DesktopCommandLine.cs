/*
 * Declares each option as a field, hands them to a System.CommandLine root command, and copies a
 * successful parse into a DesktopOptions. TryParse builds a fresh instance, lets the shared
 * conventions parse the arguments and report problems, and calls Bind only when that succeeds. The
 * option objects double as the keys for reading results, so parsing and binding must use the same
 * instance. Single values are checked by the converter attached to their option, while clashes
 * between options are checked by Combinations, which the command runs as a validator.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using RuvevEzarKicking.Services.Hosting;
using static RuvevEzarKicking.Services.Hosting.CommandLineConventions;

namespace RuvevEzarKicking.Desktop.CommandLine;

/// <summary>The desktop program's command line, in the conventions it shares with the services.</summary>
public sealed class DesktopCommandLine
{
    public const string ProgramName = "RuvevEzarKicking.Desktop";
    /// <summary>
    /// The limits are inclusive and hold for width and height alike; WindowSize quotes them in its
    /// error text.
    /// </summary>
    public const int MinWindowSide = 120;
    public const int MaxWindowSide = 8192;
    /// <summary>
    /// With the lower bound of 1 on --fps, this keeps DesktopOptions.FrameStep between 0.001 and 1
    /// second and keeps zero out of its division.
    /// </summary>
    public const int MaxFps = 1000;

    /// <summary>
    /// A plain raw string without interpolation, so the angle brackets and line breaks reach the
    /// help text as written.
    /// </summary>
    private const string Epilog = """
        Each finished match prints: match <n> score=<score> goals=<goals> kicks=<kicks>
        Escape or closing the window ends the program at once; so does leaving from the game.
        Preferences, saves, the picture cache, the embedded services' scores, game.log and (with
        --host) analytics.jsonl live in the data folder.
        """;

    /// <summary>
    /// The tuple is nullable so that an absent option reads as null, which lets Bind tell "not
    /// given" from a real size.
    /// </summary>
    private readonly Option<(int Width, int Height)?> _size = Single<(int, int)>("--size", "WxH",
        $"window size in pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})", WindowSize);
    private readonly Option<bool> _headless = Switch("--headless",
        "run the same scene with no window and no sound; each frame is a fixed step (see --fps), run as fast as the machine allows");
    private readonly Option<bool> _realtime = Switch("--realtime", "with --headless, pace frames to the wall clock");
    /// <summary>
    /// The default in this text is only a description; Bind supplies the value when the option is
    /// absent. It stays null here so that Combinations can refuse an explicit --fps without
    /// --headless.
    /// </summary>
    private readonly Option<int?> _fps = Single("--fps", "N",
        $"with --headless, frames per second of game time: each frame is 1/N s (default {DesktopOptions.DefaultFps})",
        WholeNumber(1, MaxFps));
    private readonly Option<bool> _autoplay = Switch("--autoplay",
        "a bot plays: types a nickname and e-mail address, presses play, swipes, visits the leaderboard after each match, and leaves after --matches");
    private readonly Option<int?> _matches = Single("--matches", "N",
        "leave after N finished matches (default 1 with --autoplay)", WholeNumber(1));
    /// <summary>
    /// Bind passes an absent value on as null, and DesktopOptions.FrameLimit then picks 3 frames
    /// when a screenshot is asked for or no limit when it is not.
    /// </summary>
    private readonly Option<int?> _frames = Single("--frames", "N",
        $"run N frames, then exit (default {DesktopOptions.DefaultScreenshotFrames} with --screenshot)", WholeNumber(1));
    private readonly Option<string?> _screenshot = Text("--screenshot", "FILE",
        "save a PNG of the window at the last frame of --frames, then exit");
    private readonly Option<string?> _frameStats = Text("--frame-stats", "FILE",
        "write frame-time and allocation figures to FILE at exit; frames then run unpaced");
    private readonly Option<string?> _dataDir = Text("--data-dir", "DIR",
        "folder for preferences, saves, the picture cache, the log and the embedded services' data (default: the user's local application data folder + \"RuvevEzarKicking\"); a settings.json of NAME/VALUE pairs there is read before --setting");
    private readonly Option<string?> _log = Text("--log", "FILE",
        "write the diagnostic log to FILE (default game.log in the data folder)");
    private readonly Option<bool> _verbose = Switch("--verbose",
        "print every log line on standard error, not only warnings, errors and where the data, the log and the services are");
    /// <summary>
    /// Repeats gather in one list in the order given, which matters because a later key wins over
    /// an earlier one.
    /// </summary>
    private readonly Option<List<KeyValuePair<string, string>>?> _prefs = Pairs("--pref", "KEY",
        "seed the preference store as the club's host would; \"HighScore\" and \"isFirstTime\" are whole numbers, every other key is text; repeatable");
    private readonly Option<List<KeyValuePair<string, string>>?> _settings = Pairs("--setting", "NAME",
        $"set a build setting ({string.Join(", ", BuildSettings.Names)}); repeatable");
    private readonly Option<string?> _configUrl = Text("--config-url", "URL",
        "read the configuration document from URL (no embedded services)", HttpAddress);
    private readonly Option<bool> _noEmbeddedServices = Switch("--no-embedded-services", "do not start the built-in game services");
    /// <summary>
    /// The range starts at 1, so port 0 cannot be used to ask for any free port.
    /// </summary>
    private readonly Option<int?> _servicesPort = Single("--services-port", "N",
        $"loopback port of the built-in game services (default {App.EmbeddedServices.DefaultPort}; any free port when it is taken)", WholeNumber(1, 65535));
    private readonly Option<int?> _seed = Single("--seed", "N", "seed the random generator (and the bot)", WholeNumber());
    private readonly Option<bool> _host = Switch("--host",
        "answer the host bridge as the club's host application would: page views, clicks and the exit request go to analytics.jsonl in the data folder");
    private readonly Option<bool> _bonusQuestion = Switch("--bonus-question",
        "after each match, ask a question from the bonus question feed and log the answer");
    private readonly Option<bool> _updateProfile = Switch("--update-profile",
        "after the nickname screen, post the nickname to the profile service with the host's ticket");

    private readonly Option<string?> _replay = Text("--replay", "FILE",
        "play a saved match recording (the data folder's replays/) back; with --headless, print what it comes to");

    /// <summary>
    /// Field initialisers run before this body, so each option exists by the time the list is
    /// built. A new option needs its field, an entry in this list to be recognised, and a line in
    /// Bind to have an effect.
    /// </summary>
    private DesktopCommandLine()
    {
        Command = Program(ProgramName, "RuvevEzar Kicking: a timed goal-kicking game.", Epilog);
        foreach (var option in new Option[]
                 {
                     _size, _headless, _realtime, _fps, _autoplay, _matches, _frames, _screenshot, _frameStats,
                     _dataDir, _log, _verbose, _prefs, _settings, _configUrl, _noEmbeddedServices, _servicesPort, _seed, _host,
                     _bonusQuestion, _updateProfile, _replay,
                 })
            Command.Options.Add(option);
        // Runs during the parse, so a refused combination makes TryParse return false before Bind
        // is reached.
        Command.Validators.Add(Combinations);
    }

    public RootCommand Command { get; }

    /// <summary>The whole command, for its help text.</summary>
    public static RootCommand Create() => new DesktopCommandLine().Command;

    /// <summary>False when the program should stop with <paramref name="exitCode"/>: after --help, or after a refused line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, TextWriter output, TextWriter error,
        [NotNullWhen(true)] out DesktopOptions? options, out int exitCode)
    {
        // Kept in a variable because Bind must look values up with the very option objects that
        // this command parsed.
        var line = new DesktopCommandLine();
        options = null;
        // The shared call writes help or errors to the given writers and sets the exit code;
        // options is still null on this path, as the signature promises.
        if (!CommandLineConventions.TryParse(line.Command, args, output, error, out var result, out exitCode))
            return false;
        options = line.Bind(result);
        return true;
    }

    /// <summary>
    /// Expects a result that parsed without errors, since it does no checking of its own. Absent
    /// options come back as null or false; --fps and --services-port get their defaults here, and
    /// the other nullable ones stay null for later code to interpret.
    /// </summary>
    private DesktopOptions Bind(ParseResult result)
    {
        var options = new DesktopOptions
        {
            Headless = result.GetValue(_headless),
            Realtime = result.GetValue(_realtime),
            Fps = result.GetValue(_fps) ?? DesktopOptions.DefaultFps,
            Autoplay = result.GetValue(_autoplay),
            Matches = result.GetValue(_matches),
            Frames = result.GetValue(_frames),
            ScreenshotFile = result.GetValue(_screenshot),
            FrameStatsFile = result.GetValue(_frameStats),
            DataDir = result.GetValue(_dataDir),
            LogFile = result.GetValue(_log),
            Verbose = result.GetValue(_verbose),
            ConfigUrl = result.GetValue(_configUrl),
            NoEmbeddedServices = result.GetValue(_noEmbeddedServices),
            ServicesPort = result.GetValue(_servicesPort) ?? App.EmbeddedServices.DefaultPort,
            Seed = result.GetValue(_seed),
            Host = result.GetValue(_host),
            ReplayFile = result.GetValue(_replay),
        };
        // The pattern does not match null, so without --size the 540 by 960 set by DesktopOptions
        // stays in place.
        if (result.GetValue(_size) is var (width, height)) (options.Width, options.Height) = (width, height);
        // The lists have no setter, so values are appended; an option that was not given reads as
        // null and adds nothing.
        options.Prefs.AddRange(result.GetValue(_prefs) ?? []);
        options.Settings.AddRange(result.GetValue(_settings) ?? []);
        options.Extras.bonusQuestionAfterMatch = result.GetValue(_bonusQuestion);
        options.Extras.updateProfileAfterNickname = result.GetValue(_updateProfile);
        return options;
    }

    /// <summary>
    /// Adds errors to the result instead of throwing, so one run can report several clashes:
    /// "--realtime --fps 30" without --headless gives two messages.
    /// </summary>
    private void Combinations(CommandResult result)
    {
        // An implicit result comes from a default and not from the user's typing, so it must not
        // count as given.
        bool Given(Option option) => result.GetResult(option) is { Implicit: false };

        if (Given(_replay) && Given(_autoplay)) result.AddError("--replay plays a recording; it cannot be used with --autoplay");
        if (Given(_headless))
        {
            if (Given(_screenshot)) result.AddError("--screenshot needs the window; it cannot be used with --headless");
            if (Given(_frameStats)) result.AddError("--frame-stats measures the window; it cannot be used with --headless");
        }
        else
        {
            if (Given(_realtime)) result.AddError("--realtime paces --headless frames; the window is always paced");
            if (Given(_fps)) result.AddError("--fps sets the --headless frame step; the window follows the display");
        }
    }

    /// <summary>
    /// Follows the converter contract: null means success, and other text describes what was
    /// expected, for use in an error message. "540x960" gives (540, 960); "540" or "540x" gets the
    /// format text, and "100x960" gets the range text because 100 is below 120. On failure the size
    /// stays at its default of (0, 0).
    /// </summary>
    private static string? WindowSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return "WIDTHxHEIGHT in pixels such as 540x960";
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
            return $"sides from {MinWindowSide} to {MaxWindowSide} pixels";
        size = (w, h);
        return null;
    }
}
