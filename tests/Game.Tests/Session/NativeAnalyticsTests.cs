/*
 * Checks what reaches the desktop host when the game reports analytics or asks to leave. Each test
 * installs the host on the shared game context, builds a SessionScene on that same context, makes
 * the calls and then compares the host's own log, the quit counter and the game's log. The cases
 * cover the host switch on and off, the debug flag, host classes named in the preferences and a
 * class that isn't registered.
 */
using System.Text.Json;
using RuvevEzarKicking.Desktop.Host;
using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Host;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Sharing;

namespace RuvevEzarKicking.Tests.Session;

/// <summary>The analytics bridge and the exit request as the desktop host records them.</summary>
public sealed class NativeAnalyticsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("analytics-host-").FullName;
    /// <summary>
    /// Shared by the host and the scene: the bridge filled by Install is the one that the scene's
    /// components call, so Install comes before the scene in each test.
    /// </summary>
    private readonly GameContext _game = new();
    private int _quits;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private AnalyticsLog Install(bool reportAsHost) =>
        DesktopHost.Install(_game, _folder, reportAsHost, () => _quits++, new RecordingShareSheet());

    /// <summary>
    /// Drops only the time, which differs from run to run. The activity stays, so "RuvevEzar
    /// Kicking" follows the call name in the expected lines.
    /// </summary>
    private static string Describe(JsonElement line) =>
        string.Join("|", line.EnumerateObject().Where(p => p.Name != "time").Select(p => p.Value.GetString()));

    [Fact]
    public void With_the_host_switch_every_call_reaches_the_host_in_order_with_every_log_line()
    {
        var log = Install(reportAsHost: true);
        using var s = new SessionScene(context: _game);
        var a = s.Analytics;

        Assert.Equal("", a.PageStart("AR_GAME_LANDING", ""));
        a.PageEnd("");
        // A second end without a new start is passed on as well; the bridge does not pair starts
        // with ends.
        a.PageEnd("");
        a.TrackCustomWithResource("BUTTON_CLICK", "", "", "");
        s.Mediator.Quit();

        // The key given to a page end does not show up in the record. The three bars at the end of
        // the custom event come from its three empty values.
        Assert.Equal(
        [
            "startPageView|RuvevEzar Kicking|AR_GAME_LANDING|",
            "endPageView|RuvevEzar Kicking",
            "endPageView|RuvevEzar Kicking",
            "trackCustomWithResource|RuvevEzar Kicking|BUTTON_CLICK|||",
            "quitOrrinActivity",
        ], log.ReadAll().Select(Describe));
        Assert.Equal(1, _quits);
        // The texts are compared letter by letter, spelling included. A page start writes one
        // line, each page end three, the custom event four with its last line doubled, and the
        // exit two: 1 + 3 + 3 + 4 + 2 = 13.
        Assert.Equal(
        [
            "[NativeAnalytics] Calling zqAnalyticsStartPageView",
            "[NativeAnalytics] Calling zqAnalyticaEndPageView: ",
            "[NativeAnalytics] Getting Intent",
            "[NativeAnalytics] Staring Service",
            "[NativeAnalytics] Calling zqAnalyticaEndPageView: ",
            "[NativeAnalytics] Getting Intent",
            "[NativeAnalytics] Staring Service",
            "[NativeAnalytics] Calling zqAnalyticsTrackCustomWithResource: BUTTON_CLICK, , , ",
            "[NativeAnalytics] Getting Intent",
            "[NativeAnalytics] Staring Service",
            "[NativeAnalytics] Staring Service",
            "Quitting Orrin",
            "Calling Exit Orrin",
        ], s.Log_.Lines);
    }

    /// <summary>
    /// The first case has the host switch off; the second has it on but sets the debug flag. Either
    /// one alone must hold back the analytics calls.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Off_the_host_platform_or_in_debug_only_the_first_line_is_written_but_the_exit_still_reaches_the_host(bool reportAsHost, bool debug)
    {
        var log = Install(reportAsHost);
        using var s = new SessionScene(context: _game);
        s.Analytics.debug = debug;

        s.Analytics.PageStart("AR_GAME_PLAY", "");
        s.Analytics.PageEnd("key");
        s.Analytics.TrackCustomWithResource("BUTTON_CLICK", "LEAVE_GAME", "AR_GAME_PLAY", "");
        s.Mediator.Quit();

        // The exit does not pass through the analytics gate, so it arrives in both cases.
        Assert.Equal(["quitOrrinActivity"], log.ReadAll().Select(Describe));
        Assert.Equal(1, _quits);
        Assert.Equal(
        [
            "[NativeAnalytics] Calling zqAnalyticsStartPageView",
            "[NativeAnalytics] Calling zqAnalyticaEndPageView: key",
            "[NativeAnalytics] Calling zqAnalyticsTrackCustomWithResource: BUTTON_CLICK, LEAVE_GAME, AR_GAME_PLAY, ",
            "Quitting Orrin",
            "Calling Exit Orrin",
        ], s.Log_.Lines);
    }

    [Fact]
    public void The_preferences_name_other_host_classes_and_every_call_goes_to_them()
    {
        var log = Install(reportAsHost: true);
        var other = new AnalyticsLog(Path.Combine(_folder, "other"));
        var otherQuits = 0;
        // The other dispatcher gets its own log and its own counter, so a call that went to the
        // default one would show up in the wrong place.
        _game.HostBridge.Register("org.example.OtherDispatcher", DesktopDispatcherClass.Create("org.example.OtherDispatcher", other, () => otherQuits++));
        _game.HostBridge.Register("org.example.OtherAnalytics", DesktopAnalyticsClass.Create("org.example.OtherAnalytics"));
        // The seed puts the names into the preferences, where they must match the registered ones
        // exactly for the calls to arrive.
        using var s = new SessionScene(context: _game, seed: p =>
        {
            p.SetString("orrin_dispatcher_package", "org.example.OtherDispatcher");
            p.SetString("orrin_analytics_package", "org.example.OtherAnalytics");
        });

        s.Analytics.PageStart("AR_GAME_SCORE", "");
        s.Analytics.PageEnd("");
        s.Analytics.TrackCustomWithResource("BUTTON_CLICK", "AR_PLAY_AGAIN", "AR_GAME_SCORE", "");
        s.Mediator.exitOrrin();

        Assert.Equal("org.example.OtherDispatcher", s.Analytics.OrrinDispatcherClass);
        // The default host is installed as usual, but with other names in the preferences it must
        // receive nothing.
        Assert.Empty(log.ReadAll());
        Assert.Equal(["startPageView", "endPageView", "trackCustomWithResource", "quitOrrinActivity"],
            other.ReadAll().Select(l => l.GetProperty("intent").GetString()));
        Assert.Equal((0, 1), (_quits, otherQuits));
    }

    [Fact]
    public void A_host_without_the_named_class_is_logged_and_the_game_goes_on()
    {
        Install(reportAsHost: true);
        // Only the dispatcher's name is replaced by one that was never registered; the analytics
        // class keeps its default.
        using var s = new SessionScene(context: _game, seed: p => p.SetString("orrin_dispatcher_package", "org.example.Missing"));

        Assert.Equal("", s.Analytics.PageStart("AR_GAME_LANDING", ""));
        s.Mediator.Quit();

        var errors = s.Log_.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // One error for the page start and one for the exit: each failed call is logged by itself
        // and nothing is thrown to the caller.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("No host class is registered as 'org.example.Missing'", e, StringComparison.Ordinal));
        // A missing class does not fall back to the default dispatcher, which would have raised
        // the counter.
        Assert.Equal(0, _quits);
    }
}
