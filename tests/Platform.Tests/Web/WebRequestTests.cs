/*
 * Tests web requests against real sockets, from sending to the frame on which the result becomes
 * visible. A request does its work in the background and then waits in a completion queue; its
 * result shows only when a frame publishes that queue. Most tests send through the Run helper,
 * which waits for the background work and ticks the frame loop once, while the timing tests do
 * these steps by hand to look in between. The last tests replace the small loop with a real scene
 * and its driver. The server, the loop and the gate are new for each test.
 */
using System.Collections;
using System.Text;
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Tests.Codecs;
using RuvevEzarKicking.Platform.Web;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Platform.Tests.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by the tests as the reference picture, so it must not be changed.
    /// </summary>
    private static readonly Texture Picture = PictureCodecTests.Checker(16, 8);
    /// <summary>
    /// Holds back the answer of /slow until it is released, which lets a test look at a request
    /// that is certain to be unfinished.
    /// </summary>
    private readonly AnswerGate _release = new();
    private readonly FrameLoop _loop = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private LoopbackHttpServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = (await LoopbackHttpServer.StartAsync())
            .Map("GET", "/text", HttpAnswer.Text("héllo ✓"))
            .Map("GET", "/bom", HttpAnswer.Bytes([0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'], "application/json"))
            .Map("GET", "/pic.png", HttpAnswer.Bytes(PictureCodec.EncodePng(Picture), "image/png"))
            .Map("GET", "/pic.jpg", HttpAnswer.Bytes(PictureCodec.EncodeJpeg(Picture), "image/jpeg"))
            .Map("GET", "/html.png", HttpAnswer.Text("<html>oops</html>", "text/html"))
            .Map("GET", "/slow", HttpAnswer.Text("late").HeldBy(_release))
            .Map("POST", "/echo", HttpAnswer.Text("taken"));
    }

    public async Task DisposeAsync()
    {
        // Opened before the server is disposed, so that an answer still held for /slow cannot hold
        // up the shutdown. Some tests have released it already, so a second release must be
        // harmless.
        _release.Release();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Sends the request and returns it with its result published. Settings such as the timeout
    /// must be made before this call, and the request must not have been sent yet.
    /// </summary>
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
        // The raw bytes stay available beside the decoded text, and a plain get makes no texture.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo ✓"), request.Bytes);
        Assert.Null(request.Texture);
    }

    [Fact]
    public async Task A_utf8_byte_order_mark_is_not_part_of_the_text()
    {
        // The answer starts with the three bytes EF BB BF. They are dropped in decoding; otherwise
        // the text would begin with an invisible character and a JSON parser could reject it.
        var request = await Run(WebRequest.Get(_server.Url("/bom")));
        Assert.Equal("{}", request.Text);
    }

    /// <summary>
    /// PNG is lossless, so its values must match exactly. JPEG is lossy and a checker pattern has
    /// hard edges, hence the wide tolerance of 60.
    /// </summary>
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
        // The transfer itself succeeds, so the status stays 200 and the body can still be read as
        // text; only the decoding sets the error.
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

        // For a picture, the HTTP status is reported ahead of any decoding trouble, so the caller
        // sees the 404 and not a complaint about the picture.
        var picture = await Run(WebRequest.GetTexture(_server.Url("/missing.png")));
        Assert.Equal("HTTP/1.1 404 Not Found", picture.Error);
        Assert.Null(picture.Texture);
    }

    [Fact]
    public async Task Post_sends_body_and_headers_including_an_empty_one()
    {
        // The header with the empty value must still be sent, and the quotes and the accented
        // letter check that the body arrives unchanged as UTF-8.
        var request = WebRequest.Post(_server.Url("/echo"), "{\"nick\":\"A \\\"B\\\" é\"}",
        [
            new("Content-Type", "application/json"),
            new("X-Kestova-Ticket", ""),
            new("Cache-Control", "no-cache"),
        ]);
        request.TimeoutMilliseconds = 12000;
        await Run(request);

        Assert.Null(request.Error);
        Assert.Equal("taken", request.Text);
        var taken = Assert.Single(_server.Requests, r => r.Path == "/echo");
        Assert.Equal("POST", taken.Method);
        // An exact match: no charset may be appended to the given content type.
        Assert.Equal("application/json", taken.ContentType);
        Assert.Equal("", taken.Header("X-Kestova-Ticket"));
        Assert.Equal("no-cache", taken.Header("Cache-Control"));
        Assert.Equal("{\"nick\":\"A \\\"B\\\" é\"}", taken.BodyText);
        // The request lists its headers in the order in which they were given.
        Assert.Equal(["Content-Type", "X-Kestova-Ticket", "Cache-Control"], request.Headers.Select(h => h.Key));
    }

    [Fact]
    public async Task A_refused_connection_is_an_error_without_status()
    {
        var request = await Run(WebRequest.Get(LoopbackPorts.RefusingUrl("/text")));
        // Status 0 means that no valid HTTP answer was received, which sets this failure apart
        // from an error status.
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The cases are a body of 5 bytes where 10 were announced, a status code that is not a number,
    /// and a greeting that is not HTTP at all. The first one does carry a valid 200 line, yet the
    /// cut-off body voids the whole answer: status 0 and no partial text.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 10\r\nConnection: close\r\n\r\nshort")]
    [InlineData("HTTP/1.1 2x0 OK\r\nContent-Length: 0\r\n\r\n")]
    [InlineData("SSH-2.0-not-a-web-server\r\n\r\n")]
    public async Task A_malformed_answer_is_an_error_without_status(string answer)
    {
        using var raw = new RawSocketServer(_ => Encoding.Latin1.GetBytes(answer));

        var request = await Run(WebRequest.Get(raw.Url("/text")));

        Assert.Single(raw.Requests);
        Assert.Equal(0, request.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    public async Task A_server_that_closes_without_answering_gets_the_request_once_and_it_fails(string method)
    {
        // An empty answer closes the connection without a byte. Exactly one recorded request shows
        // that it is not repeated behind the caller's back, which matters most for a POST, as it
        // could take effect twice.
        using var raw = new RawSocketServer(_ => []);
        var url = raw.Url("/text");

        var request = await Run(method == "GET" ? WebRequest.Get(url) : WebRequest.Post(url, "{}"));

        Assert.Single(raw.Requests);
        Assert.Equal(0, request.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Equal("", request.Text);
    }

    [Fact]
    public async Task A_self_signed_certificate_fails_validation()
    {
        using var certificate = LoopbackHttpServer.SelfSignedCertificate();
        await using var tls = (await LoopbackHttpServer.StartAsync(certificate)).Map("GET", "/text", HttpAnswer.Text("secret"));
        // Makes sure that TLS is really in use, since over plain HTTP the request would succeed.
        Assert.StartsWith("https://127.0.0.1:", tls.BaseAddress);

        var request = await Run(WebRequest.Get(tls.Url("/text")));
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("certificate", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", request.Text);
        // The handshake fails before any HTTP is sent, so the server never sees the request.
        Assert.Empty(tls.Requests);
    }

    /// <summary>
    /// An empty address, one without scheme and host, and two schemes other than HTTP. The error
    /// does not come as an exception from Send but takes the same way as any other result, so
    /// callers need just one place to handle failure.
    /// </summary>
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
        // The gate stays closed, so only the timeout can end this request.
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
        // Finished completes for a disposed request too, so code waiting for it does not hang.
        await _loop.FinishAsync(request);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public async Task Send_returns_at_once_and_the_result_is_first_seen_on_a_later_frame()
    {
        var request = WebRequest.Get(_server.Url("/slow")).Send(_loop.Queue);
        // Ticking alone must not finish the request while the server holds its answer.
        for (var i = 0; i < 5; i++)
        {
            _loop.Tick();
            Assert.False(request.IsDone);
            Assert.True(request.KeepWaiting);
        }

        _release.Release();
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(30));
        // The background work is over, but no frame has published it, so the request still looks
        // unfinished and its text is empty. This keeps results from changing in the middle of a
        // frame.
        Assert.False(request.IsDone);
        Assert.Equal("", request.Text);

        _loop.Tick();
        Assert.True(request.IsDone);
        Assert.False(request.KeepWaiting);
        Assert.Equal("late", request.Text);
        Assert.Equal(1, _server.Hits("/slow"));
    }

    [Fact]
    public async Task A_task_that_yields_a_request_resumes_on_a_later_frame()
    {
        var log = new List<string>();
        WebRequest? sent = null;

        // Runs in frame 0 up to its yield as soon as the loop starts it, which also sets the
        // variable used below. The frame number is stored before the yield to compare it with the
        // one after.
        IEnumerator Download()
        {
            sent = WebRequest.Get(_server.Url("/text")).Send(_loop.Queue);
            var frame = _loop.Frame;
            yield return sent;
            log.Add($"sent {frame} resumed {_loop.Frame} done {sent.IsDone} {sent.Text}");
        }

        _loop.Start(Download());
        await sent!.Finished.WaitAsync(TimeSpan.FromSeconds(30));
        // The request has finished, but the task resumes only inside a tick.
        Assert.Empty(log);

        _loop.Tick();
        Assert.Equal(["sent 0 resumed 1 done True héllo ✓"], log);
    }

    [Fact]
    public void A_request_can_be_sent_only_once_and_headers_are_fixed_once_sent()
    {
        // Sending starts the request at once, so a second Send or a late header could no longer
        // take effect properly and throws instead.
        var request = WebRequest.Get(_server.Url("/text")).Send(_loop.Queue);
        Assert.Throws<InvalidOperationException>(() => request.Send(_loop.Queue));
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-A", "b"));
    }

    /// <summary>
    /// Sends one request from a task when the component starts, and notes the frame of sending and
    /// of resuming. Url must be set before the first tick; -1 means not reached yet.
    /// </summary>
    private sealed class Downloader : RuvevEzarKicking.Platform.Scenes.Component
    {
        public string Url = "";
        public WebRequest? Request;
        public int SentFrame = -1;
        public int ResumedFrame = -1;

        protected internal override void Start() => StartTask(Run());

        private IEnumerator Run()
        {
            // No queue is passed here, unlike in the other tests, so this relies on the scene's
            // tick to publish the result.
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
        // The first tick starts the component, which sends the request and leaves its task
        // waiting.
        scene.Tick(1 / 60f);
        Assert.NotNull(downloader.Request);
        await downloader.Request!.Finished.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(-1, downloader.ResumedFrame);
        scene.Tick(1 / 60f);
        Assert.True(downloader.ResumedFrame > downloader.SentFrame);
        Assert.Equal("héllo ✓", downloader.Request.Text);
    }

    [Fact]
    public void A_request_is_under_way_until_its_outcome_is_known_and_a_waiter_wakes_when_it_is_queued()
    {
        var queue = new WebCompletionQueue();
        // Nothing was sent, so there is nothing to wait for and the answer is false at once.
        Assert.False(queue.WaitForFinished(TimeSpan.Zero));

        var request = WebRequest.Get(_server.Url("/slow")).Send(queue);
        Assert.Equal(1, queue.UnderWay);
        // Waits until the server has the request, so that the short wait below tests a held answer
        // and not a slow connection.
        _server.WaitForRequests(1);
        Assert.False(queue.WaitForFinished(TimeSpan.FromMilliseconds(20)));

        _release.Release();
        Assert.True(queue.WaitForFinished(Patience.Limit));
        // Queued is not the same as published: the request no longer counts as under way, but it
        // is done only after Publish, which returns how many requests it published.
        Assert.Equal(0, queue.UnderWay);
        Assert.False(request.IsDone);
        Assert.Equal(1, queue.Publish());
        Assert.Equal("late", request.Text);
    }

    [Fact]
    public void The_driver_waits_for_a_request_under_way_instead_of_running_frames()
    {
        using var scene = new RuvevEzarKicking.Platform.Scenes.Scene();
        var downloader = scene.CreateObject("d").AddComponent(new Downloader { Url = _server.Url("/text") });
        var driver = new SceneDriver(scene);
        driver.Tick();
        Assert.NotNull(downloader.Request);

        // The driver blocks on the open request instead of spending frames on it. That is why a
        // single frame is enough, however long the answer takes in real time.
        var frames = driver.RunUntilAnswered(() => downloader.ResumedFrame > 0, "the answer", seconds: 1f);

        Assert.Equal(1, frames);
        Assert.Equal("héllo ✓", downloader.Request!.Text);
    }

    [Fact]
    public void The_driver_names_what_it_waited_for_when_the_frame_time_runs_out()
    {
        using var scene = new RuvevEzarKicking.Platform.Scenes.Scene();
        var driver = new SceneDriver(scene);

        var error = Assert.Throws<TimeoutException>(() => driver.RunUntil(() => false, "a thing that never happens", 0.5f));

        Assert.Contains("a thing that never happens", error.Message);
        // Half a second gives 30 frames, so the driver steps at 60 frames per second by default.
        Assert.Equal(30, driver.Frames);
        // Each call gets a time budget of its own: 30 frames are already used, and frame 40 is
        // reached only if another half second is granted.
        Assert.True(driver.TryRunUntil(() => scene.Clock.FrameCount >= 40, 0.5f));
    }
}
