/*
 * Checks CommandLineParser.Parse, which turns an argument array into options or throws
 * CommandLineException, and HelpText.Build, whose text must name the options. Accepted arguments
 * are judged field by field. Refused ones are judged by a fragment of the exception message, so
 * the wording around that fragment is free to change. The tests share no state and start no game.
 */
using RuvevEzarKicking.Desktop.CommandLine;

namespace RuvevEzarKicking.Desktop.Tests.CommandLine;

public sealed class CommandLineParserTests
{
    [Fact]
    public void No_arguments_give_the_portrait_default()
    {
        var o = CommandLineParser.Parse([]);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.FrameLimit);
    }

    [Fact]
    public void Every_option_lands_in_its_field()
    {
        // Mixes both spellings of a value, as a separate argument and after '='. The size also
        // uses a capital X, which must be read like the small one.
        var o = CommandLineParser.Parse([
            "--headless", "--autoplay", "--realtime", "--no-embedded-services",
            "--matches", "3", "--data-dir", "data", "--seed=-42", "--log", "run.log",
            "--size=720X1280", "--config-url", "https://example.org/config.json",
            "--pref", "nickname=Kim", "--pref", "email=", "--setting", "BonusFeed=a=b", "--frames", "7",
        ]);
        Assert.True(o.Headless && o.Autoplay && o.Realtime && o.NoEmbeddedServices);
        Assert.Equal(3, o.Matches);
        Assert.Equal("data", o.DataDir);
        Assert.Equal(-42, o.Seed);
        Assert.Equal("run.log", o.LogFile);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("https://example.org/config.json", o.ConfigUrl);
        // A pair is cut at its first '=' only, so 'BonusFeed=a=b' yields the value 'a=b'. An empty
        // value, as in 'email=', is kept, whereas an empty key is refused further down.
        Assert.Equal([new("nickname", "Kim"), new("email", "")], o.Prefs);
        Assert.Equal([new("BonusFeed", "a=b")], o.Settings);
        Assert.Equal(7, o.FrameLimit);
    }

    [Fact]
    public void The_host_switch_and_the_extras_are_off_unless_given()
    {
        var none = CommandLineParser.Parse([]);
        Assert.False(none.Host || none.Extras.bonusQuestionAfterMatch || none.Extras.updateProfileAfterNickname);

        var all = CommandLineParser.Parse(["--host", "--bonus-question", "--update-profile"]);
        Assert.True(all.Host && all.Extras.bonusQuestionAfterMatch && all.Extras.updateProfileAfterNickname);
        // A switch is turned on by its presence alone, so even '=yes' is an error and not another
        // way to say on.
        Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(["--bonus-question=yes"]));
        Assert.Contains("--bonus-question", HelpText.Build());
        Assert.Contains("--update-profile", HelpText.Build());
        Assert.Contains("--host", HelpText.Build());
    }

    [Fact]
    public void A_screenshot_alone_stops_after_the_default_frames()
    {
        var o = CommandLineParser.Parse(["--screenshot", "shot.png", "--frame-stats", "stats.txt"]);
        Assert.Equal("shot.png", o.ScreenshotFile);
        Assert.Equal("stats.txt", o.FrameStatsFile);
        // Without --frames the limit would otherwise stay null, as with no arguments. Asking for a
        // screenshot fills it in, so the run comes to an end.
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, o.FrameLimit);
    }

    /// <summary>
    /// The fragment tells which check refused the value. '540' has no second side and fails the
    /// WIDTHxHEIGHT shape, while '0x960' has the shape but a side out of range, so only the option
    /// name is expected. 99999999999 is a whole number but exceeds the 32-bit maximum of
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--size 0x960", "--size")]
    [InlineData("--size 540", "WIDTHxHEIGHT")]
    [InlineData("--size 540x960x2", "WIDTHxHEIGHT")]
    [InlineData("--size -540x960", "WIDTHxHEIGHT")]
    [InlineData("--size 99999x960", "--size")]
    [InlineData("--size", "needs a value")]
    [InlineData("--matches 0", "--matches")]
    [InlineData("--matches three", "--matches")]
    [InlineData("--matches 1.5", "--matches")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--seed 12abc", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--pref nickname", "KEY=VALUE")]
    [InlineData("--pref =Kim", "KEY=VALUE")]
    [InlineData("--setting Key", "NAME=VALUE")]
    [InlineData("--config-url ftp://example.org/c.json", "--config-url")]
    [InlineData("--config-url config.json", "--config-url")]
    [InlineData("--data-dir=", "non-empty")]
    [InlineData("--log --headless", "needs a value")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--matches 2 --matches 3", "more than once")]
    [InlineData("--fullscreen", "unknown option")]
    [InlineData("play", "unexpected argument")]
    [InlineData("-h", "unexpected argument")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--headless --frame-stats a.txt", "cannot be used with --headless")]
    [InlineData("--realtime", "--realtime")]
    public void Bad_arguments_are_refused_with_a_reason(string line, string reasonPart)
    {
        // Splitting on single spaces means a row cannot hold a value with a space in it.
        // Assert.Throws accepts the exact exception type only, so a FormatException or
        // OverflowException escaping from number parsing would fail the row.
        var e = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(line.Split(' ')));
        Assert.Contains(reasonPart, e.Message);
    }

    [Fact]
    public void Help_names_every_option()
    {
        var text = HelpText.Build();
        foreach (var name in new[] { "--headless", "--autoplay", "--matches", "--data-dir", "--pref", "--setting",
                     "--config-url", "--no-embedded-services", "--seed", "--log", "--size", "--realtime", "--help",
                     "--screenshot", "--frames", "--frame-stats" })
            Assert.Contains(name, text);
    }
}
