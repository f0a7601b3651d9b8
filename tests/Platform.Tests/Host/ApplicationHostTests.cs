/*
 * Checks which requests ApplicationHost passes on to its services and which it turns down. The
 * constructor takes the host of a new GameContext and calls Reset, which hands back the recording
 * services whose lists and counter the tests read. xUnit builds a new instance for each case, so
 * records never mix.
 */
using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Host;

public class ApplicationHostTests
{
    private readonly ApplicationHost _host;
    private readonly RecordingApplicationServices _services;

    public ApplicationHostTests()
    {
        _host = new GameContext().Application;
        _services = _host.Reset();
    }

    [Theory]
    [InlineData("https://club.example/rules?x=1", true)]
    [InlineData("http://127.0.0.1:5000/rules", true)]
    [InlineData("file:///home/player/.ssh/id_rsa", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("rules.html", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_reach_the_host(string? address, bool opened)
    {
        Assert.Equal(opened, _host.OpenUrl(address));
        // Counted apart from the return value, because a refusal must also leave nothing opened.
        Assert.Equal(opened ? 1 : 0, _services.OpenedUrls.Count);
    }

    [Fact]
    public void Quit_and_scene_loads_go_to_the_services_the_host_set()
    {
        Assert.True(_host.LoadScene("Main"));
        // A blank name is refused, so the record below holds only "Main".
        Assert.False(_host.LoadScene(" "));
        Assert.True(_host.Quit());
        Assert.Equal(new[] { "Main" }, _services.LoadedScenes);
        Assert.Equal(1, _services.QuitCount);
        Assert.Equal(RuntimePlatform.Desktop, _host.Platform);
    }
}
