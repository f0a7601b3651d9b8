using System.Collections.Concurrent;
using System.Text;
using RuvevEzarKicking.Platform.Web;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Replay;

/// <summary>
/// Stands between a game and its services on 127.0.0.1 and decides in which frame each answer
/// reaches the game: a request goes on to the services at once, and its answer is held until a
/// number of frames drawn for the frame that sent it have been played, so the same seed hands
/// every answer to the same frame on any machine. The services' own address in their answers is
/// replaced by this server's, so every request the game makes passes through here.
/// </summary>
internal sealed class HeldAnswers : IAsyncDisposable
{
    private readonly LoopbackHttpServer _server;
    private readonly HttpClient _services;
    private readonly string _servicesOrigin;
    private readonly Func<int> _delay;
    private readonly ConcurrentQueue<AnswerGate> _arrived = new();
    private readonly SemaphoreSlim _arrivals = new(0);
    private readonly List<(int Due, AnswerGate Gate)> _held = new();
    private int _frame;

    private HeldAnswers(LoopbackHttpServer server, Uri services, Func<int> delay)
    {
        _server = server;
        _services = new HttpClient { BaseAddress = services };
        _servicesOrigin = services.GetLeftPart(UriPartial.Authority);
        _delay = delay;
        server.Otherwise(ForwardAsync);
    }

    /// <param name="delay">Frames from the frame that sent a request to the frame its answer is seen in; at least 1.</param>
    public static async Task<HeldAnswers> StartAsync(Uri services, Func<int> delay) =>
        new(await LoopbackHttpServer.StartAsync(), services, delay);

    /// <summary>Answers drawn from <paramref name="seed"/>: mostly within a few frames, one sending frame in four up to a few seconds of frames later.</summary>
    public static Func<int> Varied(int seed)
    {
        var random = new Random(seed);
        return () => random.Next(4) == 0 ? random.Next(20, 400) : random.Next(1, 8);
    }

    /// <summary>Where the game finds its services through this server.</summary>
    public Uri BaseAddress => new(_server.BaseUri, _services.BaseAddress!.AbsolutePath);

    /// <summary>Plays one frame: the answers due are written and finished first, then whatever the frame sends is held.</summary>
    public void Frame(WebCompletionQueue web, Action tick)
    {
        _frame++;
        foreach (var (_, gate) in _held.Where(h => h.Due <= _frame)) gate.Release();
        _held.RemoveAll(h => h.Gate.IsReleased);
        Assert.True(SpinWait.SpinUntil(() => web.UnderWay <= _held.Count, Patience.Limit), "a released answer never reached the game");

        var before = web.UnderWay;
        tick();
        var sent = web.UnderWay - before;
        if (sent <= 0) return;
        var due = _frame + Math.Max(1, _delay());
        for (var i = 0; i < sent; i++)
        {
            Assert.True(_arrivals.Wait(Patience.Limit), "a request of the game never reached the services");
            Assert.True(_arrived.TryDequeue(out var gate));
            _held.Add((due, gate!));
        }
    }

    private async Task<HttpAnswer> ForwardAsync(RecordedRequest request)
    {
        var gate = new AnswerGate();
        _arrived.Enqueue(gate);
        _arrivals.Release();
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(_services.BaseAddress!, request.Target));
        if (request.Method != "GET") message.Content = new ByteArrayContent(request.Body);
        foreach (var (name, value) in request.Headers)
        {
            if (name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)) message.Content?.Headers.TryAddWithoutValidation(name, value);
            else message.Headers.TryAddWithoutValidation(name, value);
        }
        using var response = await _services.SendAsync(message);
        var body = await response.Content.ReadAsByteArrayAsync();
        var contentType = response.Content.Headers.ContentType?.ToString();
        if (contentType is not null && (contentType.Contains("json") || contentType.StartsWith("text/")))
            body = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(body).Replace(_servicesOrigin, _server.Origin));
        return new HttpAnswer { Status = (int)response.StatusCode, Body = body, ContentType = contentType }.HeldBy(gate);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var (_, gate) in _held) gate.Release();
        await _server.DisposeAsync();
        _services.Dispose();
        _arrivals.Dispose();
    }
}
