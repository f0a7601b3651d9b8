/*
 * Walks the arguments once from left to right and turns them into a DesktopOptions, throwing
 * CommandLineException at the first thing it cannot accept. Each pass of the loop splits an option
 * from a joined value, checks for repeats, then lets a switch pick the property and the helper
 * that converts the text. The helpers either return a usable value or throw with the option's name
 * in the message. Rules that involve two options wait until the loop has finished, so the order of
 * the arguments does not affect them.
 */
using System.Globalization;

namespace RuvevEzarKicking.Desktop.CommandLine;

/// <summary>Parses the desktop program's arguments. Values follow their option ("--size 540x960")
/// or are joined to it ("--size=540x960").</summary>
public static class CommandLineParser
{
    /// <summary>
    /// Both window bounds are inclusive and apply to each side separately, so 120x8192 is accepted
    /// and 119x960 is refused.
    /// </summary>
    public const int MinWindowSide = 120;
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// Options whose values add up in a list instead of replacing one another; names outside this
    /// set may appear once only.
    /// </summary>
    private static readonly HashSet<string> Repeatable = ["--pref", "--setting"];

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        // Holds bare names without a joined value, so "--seed 1 --seed=2" is caught as a repeat.
        // Matching is case-sensitive, as it is in the switch.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"unexpected argument '{arg}'");

            string name = arg;
            string? joined = null;
            // Only the first equals sign splits, so "--pref=A=B" gives the name "--pref" and the
            // value "A=B", which Pair splits again.
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                joined = arg[(eq + 1)..];
            }

            if (!Repeatable.Contains(name) && !seen.Add(name))
                throw new CommandLineException($"{name} is given more than once");

            // Call this at most once per option: without a joined value it moves i past the
            // argument it returns, so the loop does not read that value as an option. A following
            // argument that starts with "--" counts as a missing value, but "--seed -5" works, and
            // "--log=--x" passes such text in joined form. "--log=" yields an empty string, which
            // is left to the converting helper to judge.
            string Value()
            {
                if (joined is not null) return joined;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value");
                return args[++i];
            }

            // Keeps "--headless=false" from being read as a plain "--headless" and turning the
            // switch on.
            void NoValue()
            {
                if (joined is not null) throw new CommandLineException($"{name} takes no value");
            }

            switch (name)
            {
                case "--help": NoValue(); options.Help = true; break;
                case "--headless": NoValue(); options.Headless = true; break;
                case "--autoplay": NoValue(); options.Autoplay = true; break;
                case "--realtime": NoValue(); options.Realtime = true; break;
                case "--no-embedded-services": NoValue(); options.NoEmbeddedServices = true; break;
                case "--host": NoValue(); options.Host = true; break;
                case ExtrasOptions.BonusQuestionSwitch or ExtrasOptions.UpdateProfileSwitch:
                    NoValue();
                    options.Extras.TryTake(name);
                    break;
                case "--matches": options.Matches = PositiveInt(name, Value()); break;
                case "--frames": options.Frames = PositiveInt(name, Value()); break;
                case "--seed": options.Seed = AnyInt(name, Value()); break;
                case "--data-dir": options.DataDir = NonEmpty(name, Value()); break;
                case "--log": options.LogFile = NonEmpty(name, Value()); break;
                case "--screenshot": options.ScreenshotFile = NonEmpty(name, Value()); break;
                case "--frame-stats": options.FrameStatsFile = NonEmpty(name, Value()); break;
                case "--config-url": options.ConfigUrl = HttpUrl(name, Value()); break;
                case "--pref": options.Prefs.Add(Pair(name, "KEY", Value())); break;
                case "--setting": options.Settings.Add(Pair(name, "NAME", Value())); break;
                case "--size":
                    (options.Width, options.Height) = Size(name, Value());
                    break;
                default:
                    throw new CommandLineException($"unknown option '{name}' (see --help)");
            }
        }
        if (options.Headless && options.ScreenshotFile is not null)
            throw new CommandLineException("--screenshot needs the window; it cannot be used with --headless");
        if (options.Headless && options.FrameStatsFile is not null)
            throw new CommandLineException("--frame-stats measures the window; it cannot be used with --headless");
        if (options.Realtime && !options.Headless)
            throw new CommandLineException("--realtime paces --headless frames; the window is always paced");
        return options;
    }

    private static int PositiveInt(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new CommandLineException($"{name} needs a whole number of 1 or more, not '{text}'");
        return n;
    }

    /// <summary>
    /// Unlike PositiveInt, this takes zero and a leading sign, so -5 is a valid seed; text outside
    /// the int range is refused.
    /// </summary>
    private static int AnyInt(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new CommandLineException($"{name} needs a whole number, not '{text}'");
        return n;
    }

    private static string NonEmpty(string name, string text) =>
        text.Length > 0 ? text : throw new CommandLineException($"{name} needs a non-empty value");

    /// <summary>
    /// Returns the text as typed, not the normalised form that Uri would produce.
    /// </summary>
    private static string HttpUrl(string name, string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            string.IsNullOrEmpty(uri.Host))
            throw new CommandLineException($"{name} needs an absolute http:// or https:// address, not '{text}'");
        return text;
    }

    /// <summary>
    /// An equals sign at index 0 means an empty key and is refused along with a missing one. The
    /// value may be empty or hold more signs: "A=" gives "A" and "", and "A=b=c" gives "A" and
    /// "b=c".
    /// </summary>
    private static KeyValuePair<string, string> Pair(string name, string keyWord, string text)
    {
        var eq = text.IndexOf('=');
        if (eq <= 0)
            throw new CommandLineException($"{name} needs {keyWord}=VALUE, not '{text}'");
        return new(text[..eq], text[(eq + 1)..]);
    }

    /// <summary>
    /// "540x960" splits into two parts and gives (540, 960), while "540x" and "540x960x1" fall
    /// through to the format error. Signs and spaces are refused because NumberStyles.None allows
    /// digits only.
    /// </summary>
    private static (int Width, int Height) Size(string name, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
                throw new CommandLineException(
                    $"{name} sides must be from {MinWindowSide} to {MaxWindowSide} pixels, not '{text}'");
            return (w, h);
        }
        throw new CommandLineException($"{name} needs WIDTHxHEIGHT in pixels such as 540x960, not '{text}'");
    }
}
