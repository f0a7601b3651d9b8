/*
 * Runs the configuration loader against a real HTTP server on the local machine and checks what it
 * logs, stores and announces. The constructor wires scene, log, save store and loader together,
 * and runs one frame before it listens for the ready event. A test asks for one of the mapped
 * paths, drives frames until the expected log line appears, and then compares the whole log. That
 * comparison fixes both the wording and the order of the loader's messages.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Configuration;

public sealed class ConfigLoaderTests : IDisposable
{
    private const string Good = """{ "global": { "crc": "tag-1", "useCache": true }, "ruvevEzar": { "timer": 60, "scoreIncrement": 6 } }""";

    private readonly string _folder = Directory.CreateTempSubdirectory("config-loader-").FullName;
    private readonly LoopbackHttpServer _server = LoopbackHttpServer.Start()
        .Map("GET", "/good.json", HttpAnswer.Json(Good))
        .Map("GET", "/missing.json", HttpAnswer.Json("no such document", 404))
        .Map("GET", "/broken.json", HttpAnswer.Json("{}", 500))
        .Map("GET", "/empty.json", HttpAnswer.Json(""));
    private readonly Scene _scene = new();
    private readonly SceneDriver _driver;
    private readonly CapturingLogSink _log = new();
    private readonly Config _config;
    private readonly SaveStore _store;
    private readonly List<(int Frame, string? Tag)> _ready = new();

    public ConfigLoaderTests()
    {
        _driver = new SceneDriver(_scene);
        _scene.Context.Log.AddSink(_log);
        _store = new SaveStore(_folder);
        _config = _scene.CreateObject("config").AddComponent<Config>();
        _config.saveStore = _store;
        _driver.Tick();
        // The store is read inside the handler, so the tag recorded is what was on disk at the
        // moment of the announcement, not at the end of the test.
        _config.ConfigReady.Add(() => _ready.Add((_scene.Clock.FrameCount, _store.Exists("crc") ? _store.ReadText("crc") : null)));
    }

    public void Dispose()
    {
        // The scene goes first, so the loader is gone before its server and its folder are. The
        // refused-connection test has already disposed the server, so a second Dispose has to be
        // harmless.
        _scene.Dispose();
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_good_document_is_announced_once_in_a_later_frame_after_the_cache_check()
    {
        var frameOfRequest = _scene.Clock.FrameCount;

        _config.GetConfig(_server.BaseAddress + "good.json");
        // Nothing may be announced from within the call itself; listeners can still be added after
        // it returns.
        Assert.Empty(_ready);
        RunUntilLogged(l => l.StartsWith("WWW", StringComparison.Ordinal));
        // Ten further frames give a second announcement time to arrive, which Assert.Single would
        // then catch.
        RunFrames(10);

        var (frame, tag) = Assert.Single(_ready);
        Assert.True(frame > frameOfRequest);
        // The document's own tag was already stored when the event came, so the cache check
        // precedes the announcement.
        Assert.Equal("tag-1", tag);
        Assert.Equal(60, _config.ConfigModel!.ruvevEzar.timer);
        Assert.Equal(["Getting Config", "WWW Ok!: " + Good, "Creating CRC for cache"], _log.Lines);
    }

    [Theory]
    [InlineData("missing.json", "WWW Error: HTTP/1.1 404 Not Found")]
    [InlineData("broken.json", "WWW Error: HTTP/1.1 500 Internal Server Error")]
    public void An_http_error_logs_its_text_and_announces_nothing(string path, string line)
    {
        _config.GetConfig(_server.BaseAddress + path);
        // The prefix matches success and error alike, so the wait ends on either and the log
        // comparison tells which it was.
        RunUntilLogged(l => l.StartsWith("WWW", StringComparison.Ordinal));
        RunFrames(10);

        Assert.Empty(_ready);
        Assert.Null(_config.ConfigModel);
        Assert.Equal(["Getting Config", line], _log.Lines);
        Assert.False(_store.Exists("crc"));
    }

    [Fact]
    public void A_refused_connection_logs_the_network_error()
    {
        // Taken before the server is disposed, so the request goes to an address where nothing
        // listens any more.
        var closed = _server.BaseAddress;
        _server.Dispose();

        _config.GetConfig(closed + "good.json");
        RunUntilLogged(l => l.StartsWith("WWW", StringComparison.Ordinal));

        Assert.Empty(_ready);
        Assert.StartsWith("WWW Error: ", _log.Lines[^1], StringComparison.Ordinal);
        // Only the presence of some text is required, as the wording of a network error is not
        // fixed.
        Assert.True(_log.Lines[^1].Length > "WWW Error: ".Length);
    }

    [Fact]
    public void An_empty_body_logs_model_is_null_and_announces_nothing()
    {
        _config.GetConfig(_server.BaseAddress + "empty.json");
        // Waits for the later message, because the success line is logged before the model is
        // found to be null.
        RunUntilLogged(l => l == "Model is null");
        RunFrames(10);

        Assert.Empty(_ready);
        Assert.Null(_config.ConfigModel);
        Assert.Equal(["Getting Config", "WWW Ok!: ", "Model is null"], _log.Lines);
    }

    private void RunFrames(int frames) => _driver.Tick(frames);

    /// <summary>
    /// All lines so far are searched each time, so a line logged before the wait began also ends
    /// it.
    /// </summary>
    private void RunUntilLogged(Func<string, bool> line) =>
        _driver.RunUntilAnswered(() => _log.Lines.Any(line), "the configuration request's log line");
}
