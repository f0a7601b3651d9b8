using System.Collections;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Tests.Codecs;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking.Platform.Tests.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    private static readonly Texture Picture = PictureCodecTests.Checker(16, 8);
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly FrameLoop _loop = new();
    private LoopbackServer _server = null!;
    private int _slowHits;

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync(app =>
        {
            app.MapGet("/text", () => Results.Text("héllo ✓", "text/plain; charset=utf-8"));
            app.MapGet("/bom", () => Results.Bytes([0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'], "application/json"));
            app.MapGet("/pic.png", () => Results.Bytes(PictureCodec.EncodePng(Picture), "image/png"));
            app.MapGet("/pic.jpg", () => Results.Bytes(PictureCodec.EncodeJpeg(Picture), "image/jpeg"));
            app.MapGet("/html.png", () => Results.Text("<html>oops</html>", "text/html"));
            app.MapGet("/slow", async () =>
            {
                Interlocked.Increment(ref _slowHits);
                await _release.Task;
                return Results.Text("late");
            });
            app.MapPost("/echo", async (HttpRequest request) =>
            {
                using var reader = new StreamReader(request.Body, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                var ticket = request.Headers.TryGetValue("X-Kestova-Ticket", out var t) ? $"[{t}]" : "absent";
                return Results.Text($"{request.ContentType}|{ticket}|{request.Headers.CacheControl}|{body}");
            });
        });
    }

    public async Task DisposeAsync()
    {
        _release.TrySetResult();
        await _server.DisposeAsync();
    }

    private async Task<WebRequest> Run(WebRequest request)
    {
        request.Send(_loop.Queue);
        await _loop.FinishAsync(request);
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public async Task Text_get_returns_the_body_and_status()
    {
        var request = await Run(WebRequest.Get(_server.Url("/text")));
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("héllo ✓", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo ✓"), request.Bytes);
        Assert.Null(request.Texture);
    }

    [Fact]
    public async Task A_utf8_byte_order_mark_is_not_part_of_the_text()
    {
        var request = await Run(WebRequest.Get(_server.Url("/bom")));
        Assert.Equal("{}", request.Text);
    }

    [Theory]
    [InlineData("/pic.png", 0)]
    [InlineData("/pic.jpg", 60)]
    public async Task Picture_get_decodes_png_and_jpeg(string path, int tolerance)
    {
        var request = await Run(WebRequest.GetTexture(_server.Url(path)));
        Assert.Null(request.Error);
        var texture = Assert.IsType<Texture>(request.Texture);
        Assert.Equal((16, 8), (texture.Width, texture.Height));
        for (var i = 0; i < texture.Pixels.Length; i++)
            Assert.InRange(texture.Pixels[i], Picture.Pixels[i] - tolerance, Picture.Pixels[i] + tolerance);
    }

    [Fact]
    public async Task A_picture_get_of_something_else_is_an_error()
    {
        var request = await Run(WebRequest.GetTexture(_server.Url("/html.png")));
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Texture);
        Assert.StartsWith("Response is not a usable picture", request.Error);
        Assert.Equal("<html>oops</html>", request.Text);
    }

    [Fact]
    public async Task An_http_error_status_gives_the_status_line_as_error()
    {
        var request = await Run(WebRequest.Get(_server.Url("/missing")));
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal(404, request.StatusCode);

        var picture = await Run(WebRequest.GetTexture(_server.Url("/missing.png")));
        Assert.Equal("HTTP/1.1 404 Not Found", picture.Error);
        Assert.Null(picture.Texture);
    }

    [Fact]
    public async Task Post_sends_body_and_headers_including_an_empty_one()
    {
        var request = WebRequest.Post(_server.Url("/echo"), "{\"nick\":\"A \\\"B\\\" é\"}",
        [
            new("Content-Type", "application/json"),
            new("X-Kestova-Ticket", ""),
            new("Cache-Control", "no-cache"),
        ]);
        request.TimeoutMilliseconds = 12000;
        await Run(request);

        Assert.Null(request.Error);
        Assert.Equal("application/json|[]|no-cache|{\"nick\":\"A \\\"B\\\" é\"}", request.Text);
        Assert.Equal(["Content-Type", "X-Kestova-Ticket", "Cache-Control"], request.Headers.Select(h => h.Key));
    }

    [Fact]
    public async Task A_refused_connection_is_an_error_without_status()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var request = await Run(WebRequest.Get($"http://127.0.0.1:{port}/text"));
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_self_signed_certificate_fails_validation()
    {
        var reached = 0;
        using var certificate = LoopbackServer.SelfSignedCertificate();
        await using var tls = await LoopbackServer.StartAsync(
            app => app.MapGet("/text", () => { Interlocked.Increment(ref reached); return "secret"; }), certificate);
        Assert.StartsWith("https://127.0.0.1:", tls.BaseAddress);

        var request = await Run(WebRequest.Get(tls.Url("/text")));
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("certificate", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", request.Text);
        Assert.Equal(0, reached);
    }

    [Theory]
    [InlineData("")]
    [InlineData("?ts=1700000000&sign=ab")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    public async Task An_unusable_address_finishes_with_an_error_on_a_later_frame(string url)
    {
        var request = WebRequest.Get(url).Send(_loop.Queue);
        Assert.False(request.IsDone);
        await _loop.FinishAsync(request);
        Assert.StartsWith("Invalid address", request.Error);
    }

    [Fact]
    public async Task A_request_over_its_timeout_fails_with_a_timeout_error()
    {
        var request = WebRequest.Get(_server.Url("/slow"));
        request.TimeoutMilliseconds = 200;
        await Run(request);
        Assert.Equal("Request timed out after 200 ms", request.Error);
    }

    [Fact]
    public async Task Disposing_a_running_request_drops_it()
    {
        var request = WebRequest.Get(_server.Url("/slow")).Send(_loop.Queue);
        request.Dispose();
        await _loop.FinishAsync(request);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public async Task Send_returns_at_once_and_the_result_is_first_seen_on_a_later_frame()
    {
        var request = WebRequest.Get(_server.Url("/slow")).Send(_loop.Queue);
        for (var i = 0; i < 5; i++)
        {
            _loop.Tick();
            Assert.False(request.IsDone);
            Assert.True(request.KeepWaiting);
        }

        _release.SetResult();
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(request.IsDone);
        Assert.Equal("", request.Text);

        _loop.Tick();
        Assert.True(request.IsDone);
        Assert.False(request.KeepWaiting);
        Assert.Equal("late", request.Text);
        Assert.Equal(1, _slowHits);
    }

    [Fact]
    public async Task A_task_that_yields_a_request_resumes_on_a_later_frame()
    {
        var log = new List<string>();
        WebRequest? sent = null;

        IEnumerator Download()
        {
            sent = WebRequest.Get(_server.Url("/text")).Send(_loop.Queue);
            var frame = _loop.Frame;
            yield return sent;
            log.Add($"sent {frame} resumed {_loop.Frame} done {sent.IsDone} {sent.Text}");
        }

        _loop.Start(Download());
        await sent!.Finished.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Empty(log);

        _loop.Tick();
        Assert.Equal(["sent 0 resumed 1 done True héllo ✓"], log);
    }

    [Fact]
    public void A_request_can_be_sent_only_once_and_headers_are_fixed_once_sent()
    {
        var request = WebRequest.Get(_server.Url("/text")).Send(_loop.Queue);
        Assert.Throws<InvalidOperationException>(() => request.Send(_loop.Queue));
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-A", "b"));
    }

    private sealed class Downloader : RuvevEzarKicking.Platform.Scenes.Component
    {
        public string Url = "";
        public WebRequest? Request;
        public int SentFrame = -1;
        public int ResumedFrame = -1;

        protected internal override void Start() => StartTask(Run());

        private IEnumerator Run()
        {
            Request = WebRequest.Get(Url).Send();
            SentFrame = Clock.FrameCount;
            yield return Request;
            ResumedFrame = Clock.FrameCount;
        }
    }

    [Fact]
    public async Task The_scene_publishes_finished_requests_so_a_task_resumes_on_a_later_frame()
    {
        using var scene = new RuvevEzarKicking.Platform.Scenes.Scene();
        var downloader = scene.CreateObject("d").AddComponent(new Downloader { Url = _server.Url("/text") });
        scene.Tick(1 / 60f);
        Assert.NotNull(downloader.Request);
        await downloader.Request!.Finished.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(-1, downloader.ResumedFrame);
        scene.Tick(1 / 60f);
        Assert.True(downloader.ResumedFrame > downloader.SentFrame);
        Assert.Equal("héllo ✓", downloader.Request.Text);
    }
}
