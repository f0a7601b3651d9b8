/*
 * Checks DesktopCommandLine.TryParse through the two writers and the exit code it fills. Parse
 * runs one space-separated line and captures everything in an Outcome; Describe then reduces the
 * options to the settings that differ from a plain start, so a row can be compared as one string.
 * There are three results: run with no output, refuse with code 2 and one error line, or print
 * help with code 0. OptionNames ties the help text and the command's real options to the same
 * list.
 */
using RuvevEzarKicking.Desktop.CommandLine;

namespace RuvevEzarKicking.Desktop.Tests.CommandLine;

public sealed class DesktopCommandLineTests
{
    // Every option the program has; README.md documents them.
    private static readonly string[] OptionNames =
    [
        "--size", "--headless", "--realtime", "--fps", "--autoplay", "--matches", "--frames", "--screenshot",
        "--frame-stats", "--data-dir", "--log", "--verbose", "--pref", "--setting", "--config-url", "--no-embedded-services", "--services-port",
        "--seed", "--host", "--bonus-question", "--update-profile", "--replay", "--help",
    ];

    /// <summary>
    /// Run is false for help as well as for errors; the exit code and the writer that received text
    /// tell the two apart.
    /// </summary>
    private sealed record Outcome(bool Run, DesktopOptions? Options, int ExitCode, string Output, string Error);

    private static Outcome Parse(string line)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // Splitting an empty string gives one empty argument and not an empty array, so the plain
        // start has to be passed as [] explicitly.
        var run = DesktopCommandLine.TryParse(line.Length == 0 ? [] : line.Split(' '), output, error, out var options, out var code);
        return new Outcome(run, options, code, output.ToString(), error.ToString());
    }

    // What differs from a plain start, in one fixed order.
    private static string Describe(DesktopOptions o)
    {
        // Listing every difference, and not only the expected one, exposes side effects: if
        // '--seed 7' also switched on autoplay, the string would no longer equal 'seed=7'. The
        // order is that of the checks here, not of the arguments, so '--fps=1000 --headless' reads
        // 'headless fps=1000'. A setting left out of this method would go unnoticed by the rows.
        var parts = new List<string>();
        if ((o.Width, o.Height) != (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight)) parts.Add($"size={o.Width}x{o.Height}");
        if (o.Headless) parts.Add("headless");
        if (o.Realtime) parts.Add("realtime");
        if (o.Fps != DesktopOptions.DefaultFps) parts.Add($"fps={o.Fps}");
        if (o.Autoplay) parts.Add("autoplay");
        // The nullable options are tested for null and not against a default number, so a seed of
        // 0 would still be listed.
        if (o.Matches is { } m) parts.Add($"matches={m}");
        if (o.FrameLimit is { } f) parts.Add($"frame-limit={f}");
        if (o.ScreenshotFile is { } s) parts.Add($"screenshot={s}");
        if (o.FrameStatsFile is { } fs) parts.Add($"frame-stats={fs}");
        if (o.DataDir is { } d) parts.Add($"data-dir={d}");
        if (o.LogFile is { } l) parts.Add($"log={l}");
        if (o.Verbose) parts.Add("verbose");
        // Pairs appear in stored order with repeats kept: nickname given as Kim and later as Lee
        // must show up twice, with email between them.
        parts.AddRange(o.Prefs.Select(p => $"pref[{p.Key}]={p.Value}"));
        parts.AddRange(o.Settings.Select(p => $"setting[{p.Key}]={p.Value}"));
        if (o.ConfigUrl is { } c) parts.Add($"config-url={c}");
        if (o.NoEmbeddedServices) parts.Add("no-embedded-services");
        if (o.Seed is { } seed) parts.Add($"seed={seed}");
        if (o.Host) parts.Add("host");
        if (o.Extras.bonusQuestionAfterMatch) parts.Add("bonus-question");
        if (o.Extras.updateProfileAfterNickname) parts.Add("update-profile");
        return string.Join(' ', parts);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("--size 720X1280", "size=720x1280")]
    [InlineData("--size=120x8192", "size=120x8192")]
    [InlineData("--headless --realtime --fps 30", "headless realtime fps=30")]
    [InlineData("--fps=1000 --headless", "headless fps=1000")]
    [InlineData("--autoplay --matches 3 --seed 7", "autoplay matches=3 seed=7")]
    [InlineData("--seed -42", "seed=-42")]
    [InlineData("--seed=-42", "seed=-42")]
    [InlineData("--frames 7", "frame-limit=7")]
    [InlineData("--screenshot shot.png --frame-stats stats.txt", "frame-limit=3 screenshot=shot.png frame-stats=stats.txt")]
    [InlineData("--screenshot shot.png --frames 1", "frame-limit=1 screenshot=shot.png")]
    [InlineData("--data-dir data --log run.log", "data-dir=data log=run.log")]
    [InlineData("--data-dir @data", "data-dir=@data")]
    [InlineData("--headless --verbose", "headless verbose")]
    [InlineData("--pref nickname=Kim --pref email= --pref nickname=Lee", "pref[nickname]=Kim pref[email]= pref[nickname]=Lee")]
    [InlineData("--pref=HighScore=12", "pref[HighScore]=12")]
    [InlineData("--setting BonusFeed=a=b", "setting[BonusFeed]=a=b")]
    [InlineData("--config-url https://example.org/config.json --no-embedded-services", "config-url=https://example.org/config.json no-embedded-services")]
    [InlineData("--config-url=http://127.0.0.1:9/c.json", "config-url=http://127.0.0.1:9/c.json")]
    [InlineData("--host --bonus-question --update-profile", "host bonus-question update-profile")]
    public void An_accepted_line_sets_exactly_what_it_names(string line, string expected)
    {
        var outcome = Parse(line);
        // Passing the captured error as the message makes a failing row show why the line was
        // refused.
        Assert.True(outcome.Run, outcome.Error);
        Assert.Equal(expected, Describe(outcome.Options!));
        // An accepted line must leave both writers untouched, since joining them has to give an
        // empty string.
        Assert.Equal("", outcome.Output + outcome.Error);
    }

    [Fact]
    public void A_plain_start_is_a_paced_portrait_window_with_a_60th_of_a_second_headless_step()
    {
        var o = Parse("").Options!;
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.FrameLimit);
        // The step is one second divided by the fps, 1/60 by default and 1/30 with --fps 30, and
        // it is compared without a tolerance.
        Assert.Equal(1f / 60f, o.FrameStep);
        Assert.Equal(1f / 30f, Parse("--headless --fps 30").Options!.FrameStep);
    }

    /// <summary>
    /// The rows fix which complaint wins. After --log, the known option --headless counts as a
    /// missing value, while the misspelt --fulscreen is quoted so the user can spot it. In
    /// '--matches 2 3' the option takes one value and the 3 is left over as an unexpected argument.
    /// A repeatable option such as --pref still needs a value at each use. Option names are
    /// case-sensitive, so --Headless is unknown, and '[diagram]' is an ordinary unexpected
    /// argument.
    /// </summary>
    [Theory]
    [InlineData("--size 0x960", "--size needs sides from 120 to 8192 pixels, not '0x960'")]
    [InlineData("--size 99999x960", "--size needs sides from 120 to 8192 pixels, not '99999x960'")]
    [InlineData("--size 540", "--size needs WIDTHxHEIGHT in pixels such as 540x960, not '540'")]
    [InlineData("--size 540x960x2", "--size needs WIDTHxHEIGHT in pixels such as 540x960, not '540x960x2'")]
    [InlineData("--size -540x960", "--size needs WIDTHxHEIGHT in pixels such as 540x960, not '-540x960'")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--matches 0", "--matches needs a whole number of 1 or more, not '0'")]
    [InlineData("--matches three", "--matches needs a whole number of 1 or more, not 'three'")]
    [InlineData("--matches 1.5", "--matches needs a whole number of 1 or more, not '1.5'")]
    [InlineData("--frames -1", "--frames needs a whole number of 1 or more, not '-1'")]
    [InlineData("--seed 12abc", "--seed needs a whole number, not '12abc'")]
    [InlineData("--seed 99999999999", "--seed needs a whole number, not '99999999999'")]
    [InlineData("--headless --fps 0", "--fps needs a whole number from 1 to 1000, not '0'")]
    [InlineData("--headless --fps 1001", "--fps needs a whole number from 1 to 1000, not '1001'")]
    [InlineData("--pref nickname", "--pref needs KEY=VALUE, not 'nickname'")]
    [InlineData("--pref =Kim", "--pref needs KEY=VALUE, not '=Kim'")]
    [InlineData("--pref", "--pref needs a value")]
    [InlineData("--pref a=1 --pref", "--pref needs a value")]
    [InlineData("--setting Key", "--setting needs NAME=VALUE, not 'Key'")]
    [InlineData("--config-url ftp://example.org/c.json", "--config-url needs an absolute http:// or https:// address, not 'ftp://example.org/c.json'")]
    [InlineData("--config-url config.json", "--config-url needs an absolute http:// or https:// address, not 'config.json'")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--log --headless", "--log needs a value")]
    [InlineData("--log --fulscreen", "--log needs a value, not '--fulscreen'")]
    [InlineData("--headless=yes", "--headless takes no value, not 'yes'")]
    [InlineData("--host yes", "--host takes no value, not 'yes'")]
    [InlineData("--verbose=true", "--verbose takes no value, not 'true'")]
    [InlineData("--matches 2 --matches 3", "--matches is given more than once")]
    [InlineData("--matches 2 3", "unexpected argument '3' (see --help)")]
    [InlineData("--host --host", "--host is given more than once")]
    [InlineData("--fullscreen", "unknown option '--fullscreen' (see --help)")]
    [InlineData("--version", "unknown option '--version' (see --help)")]
    [InlineData("-x", "unknown option '-x' (see --help)")]
    [InlineData("--Headless", "unknown option '--Headless' (see --help)")]
    [InlineData("play", "unexpected argument 'play' (see --help)")]
    [InlineData("[diagram] --headless", "unexpected argument '[diagram]' (see --help)")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window; it cannot be used with --headless")]
    [InlineData("--headless --frame-stats a.txt", "--frame-stats measures the window; it cannot be used with --headless")]
    [InlineData("--realtime", "--realtime paces --headless frames; the window is always paced")]
    [InlineData("--fps 30", "--fps sets the --headless frame step; the window follows the display")]
    [InlineData("--headless --autoplay --replay m.rvkr", "--replay plays a recording; it cannot be used with --autoplay")]
    public void A_refused_line_is_one_error_line_and_exit_code_2(string line, string reason)
    {
        var outcome = Parse(line);
        Assert.False(outcome.Run);
        Assert.Equal(2, outcome.ExitCode);
        // Comparing the whole text, including the line end, also rules out a second message or
        // usage text after the reason.
        Assert.Equal("error: " + reason + Environment.NewLine, outcome.Error);
        Assert.Equal("", outcome.Output);
    }

    /// <summary>
    /// Help takes precedence over errors: '--help --fullscreen' exits with 0 although --fullscreen
    /// is unknown. Run is still false, so the caller must not start the game.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help")]
    [InlineData("--help --fullscreen")]
    public void Help_lists_every_option_and_exits_0(string line)
    {
        var outcome = Parse(line);
        Assert.False(outcome.Run);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Equal("", outcome.Error);
        // The pattern wants the name at the start of a line after two spaces, optionally behind
        // '-h, '. A mention inside another option's description, such as --headless in the text
        // for --realtime, therefore does not count as an entry.
        foreach (var name in OptionNames)
            Assert.Matches($@"(?m)^  (-h, )?{name}\b", outcome.Output);
        Assert.Contains("--size <WxH>", outcome.Output);
        Assert.Contains("--setting <NAME=VALUE>", outcome.Output);
        Assert.Contains("Each finished match prints: match <n> score=<score> goals=<goals> kicks=<kicks>", outcome.Output);
    }

    [Fact]
    public void The_command_has_exactly_the_documented_options()
    {
        // Both sides are sorted, so declaration order is irrelevant, but a missing, extra or
        // doubled name on either side fails.
        Assert.Equal(OptionNames.Order(), DesktopCommandLine.Create().Options.Select(o => o.Name).Order());
    }
}
