/*
 * Checks how the desktop application services answer quit, open-address and load-scene requests,
 * without a real browser or game loop. The constructor builds a scene whose game log is captured
 * in memory, and services whose browser opener only records addresses. Each test then makes a
 * request and reads the outcome from the recorded addresses, the captured log lines or the quit
 * flag.
 */
using RuvevEzarKicking.Desktop.App;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Desktop.Tests.App;

public sealed class DesktopApplicationServicesTests : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly List<string> _opened = [];
    private readonly Scene _scene;
    private readonly DesktopApplicationServices _services;

    public DesktopApplicationServicesTests()
    {
        // the services write to the log of the game that asks them
        _scene = new Scene(context: new GameContext(new GameLog(_log)));
        // Returning true tells the services that the browser opened, so a refused address shows up
        // as an absent entry plus a log line.
        _services = new DesktopApplicationServices(address => { _opened.Add(address); return true; });
    }

    [Fact]
    public void Quit_through_the_platform_asks_the_loop_to_stop_and_frame_hooks_see_it()
    {
        var hooks = new FrameHooks(new MatchReporter(TextWriter.Null), matches: null, bot: null, _services);
        var host = _scene.Context.Application;
        // The host has to be given the services before Quit, since the flag asserted below belongs
        // to this same instance, which the frame hooks also hold.
        host.Services = _services;
        Assert.False(hooks.ShouldStop);

        Assert.True(host.Quit());

        Assert.True(_services.QuitRequested);
        Assert.True(hooks.ShouldStop);
    }

    [Theory]
    [InlineData("https://example.org/rules?a=1&b=2", "https://example.org/rules?a=1&b=2")]
    [InlineData("http://127.0.0.1:5080/rules.html", "http://127.0.0.1:5080/rules.html")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void Only_web_addresses_reach_the_browser(string address, string? expected)
    {
        _services.OpenUrl(address);
        // An accepted address must arrive once and unchanged, query string included; a null
        // expectation means the opener was not called.
        Assert.Equal(expected is null ? [] : [expected], _opened);
        if (expected is null) Assert.Contains(_log.Lines, l => l.Contains("only http and https addresses are opened"));
    }

    [Fact]
    public void Loading_a_scene_is_refused_with_a_reason_and_quits_nothing()
    {
        _services.LoadScene("Menu");
        Assert.Contains(_log.Lines, l => l.Contains("Not loading scene 'Menu'"));
        Assert.False(_services.QuitRequested);
    }

    public void Dispose() => _scene.Dispose();
}
