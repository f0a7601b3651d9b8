/*
 * Tests two things a host sees of the running services: the health check and the client address
 * behind proxies. Each test starts services of its own, posts over HTTP, and reads results from
 * the answers and from the log lines the sink gathers. The health test switches a FaultyStore
 * between working, failing and hanging. The proxy tests learn which address the services settled
 * on in two ways: from the client= part of a refusal's log line, and from whether a post uses up
 * another client's limit.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>/healthz follows the store; X-Forwarded-For is believed only from the proxies named.</summary>
public sealed class HealthAndProxyTests
{
    private const string Key = "ProxySigningKey-0123456789abcdefghijklmn";
    private const string Forger = "Forger-0123456789abcdefghijklmnopqrstuvw";

    /// <summary>
    /// Filled by the log sink while requests run, so it must take writes from other threads. xUnit
    /// makes a new instance of the class for each test case, so lines of one case do not reach
    /// another.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    [Fact]
    public async Task The_health_check_is_200_while_the_store_answers_and_503_while_it_fails_or_hangs()
    {
        // Set by the StoreWrapper callback while the services start, so it can be used only after
        // StartAsync has returned.
        FaultyStore control = null!;
        await using var services = await InProcessServices.StartAsync(new ServicesOptions
        {
            StoreWrapper = store => FaultyStore.Around(store, out control),
            HealthPatience = TimeSpan.FromMilliseconds(200),
            LogSink = (_, line) => _lines.Enqueue(line),
        });

        async Task<(HttpStatusCode, string?)> CheckAsync()
        {
            using var answer = await services.Http.GetAsync(OperationsPaths.Health);
            using var body = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            // A problem answer carries its status as a number, so only a string status is taken as
            // the healthy text; otherwise the detail is read.
            var text = body.RootElement.TryGetProperty("status", out var status) && status.ValueKind == JsonValueKind.String
                ? status.GetString()
                : body.RootElement.GetProperty("detail").GetString();
            Assert.Equal("no-store", answer.Headers.CacheControl?.ToString());
            return (answer.StatusCode, text);
        }

        var healthy = await CheckAsync();
        control.Failing = true;
        var failing = await CheckAsync();
        // FaultyStore looks at Failing before Hanging, so Failing must be off again or the hanging
        // ping would never be reached.
        control.Failing = false;
        control.Hanging = true;
        var hanging = await CheckAsync();
        control.Hanging = false;
        var recovered = await CheckAsync();

        Assert.Equal((HttpStatusCode.OK, "ok"), healthy);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "The store does not answer."), failing);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "The store does not answer."), hanging);
        Assert.Equal((HttpStatusCode.OK, "ok"), recovered);
        Assert.Contains(_lines, l => l == "Health check: the store does not answer (IOException: the database server is gone)");
        // One line for the failing check and one for the hanging check; the two healthy checks log
        // nothing under this prefix.
        Assert.Equal(2, _lines.Count(l => l.StartsWith("Health check:", StringComparison.Ordinal)));
    }

    public static TheoryData<string[], string?, string> Forwarded => new()
    {
        // no proxy named: the header is nobody's word
        { [], "203.0.113.7", "127.0.0.1" },
        // another proxy named than the one that connects
        { ["10.0.0.1"], "203.0.113.7", "127.0.0.1" },
        { ["127.0.0.1"], "203.0.113.7", "203.0.113.7" },
        { ["127.0.0.1"], null, "127.0.0.1" },
        // a client cannot put itself in front: only the hop the named proxy saw counts
        { ["127.0.0.1"], "198.51.100.1, 203.0.113.7", "203.0.113.7" },
        // two named proxies in a row pass on the address before them
        { ["127.0.0.1", "203.0.113.7"], "198.51.100.1, 203.0.113.7", "198.51.100.1" },
        { ["127.0.0.1"], "2001:db8::42", "2001:db8::42" },
        { ["127.0.0.1"], "not-an-address", "127.0.0.1" },
        { ["127.0.0.1"], "", "127.0.0.1" },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public async Task The_client_address_is_the_forwarded_one_only_from_a_named_proxy(string[] proxies, string? forwardedFor, string client)
    {
        await using var services = await StartAsync(proxies, scorePosts: 0);
        // Signed with the wrong key on purpose: the 401 writes a "Refused" line, and that line
        // names the client address.
        using var request = ScorePost.New("Proxied", "proxied@example.com", 2).Request(services.Services.ScoreUrl, Forger);
        if (forwardedFor is not null) request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);

        using var answer = await services.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        Assert.Contains($" client={client} ", Assert.Single(_lines, l => l.StartsWith("Refused ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Behind_a_named_proxy_each_forwarded_client_has_its_own_limit()
    {
        await using var services = await StartAsync(["127.0.0.1"], scorePosts: 1);

        async Task<HttpStatusCode> PostFromAsync(string client)
        {
            // A new post each time, with the same e-mail: a repeated session would be refused as a
            // duplicate, not by the limit.
            using var request = ScorePost.New("Proxied", "proxied@example.com", 2).Request(services.Services.ScoreUrl, Key);
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", client);
            using var answer = await services.Http.SendAsync(request);
            return answer.StatusCode;
        }

        var first = await PostFromAsync("203.0.113.7");
        var second = await PostFromAsync("198.51.100.1");
        var firstAgain = await PostFromAsync("203.0.113.7");

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests), (first, second, firstAgain));
    }

    [Fact]
    public async Task Without_a_named_proxy_a_forged_header_does_not_escape_the_limit()
    {
        await using var services = await StartAsync([], scorePosts: 1);

        var statuses = new List<HttpStatusCode>();
        foreach (var client in new[] { "203.0.113.7", "198.51.100.1" })
        {
            using var request = ScorePost.New("Proxied", "proxied@example.com", 2).Request(services.Services.ScoreUrl, Key);
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", client);
            using var answer = await services.Http.SendAsync(request);
            statuses.Add(answer.StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
    }

    /// <summary>
    /// A scorePosts of 0 turns the limit off. The window of an hour outlasts a test, so a count
    /// does not lapse between two posts.
    /// </summary>
    private Task<InProcessServices> StartAsync(string[] proxies, int scorePosts) =>
        InProcessServices.StartAsync(new ServicesOptions
        {
            SigningKey = Key,
            TrustedProxies = [.. proxies.Select(IPAddress.Parse)],
            ScorePostsPerMinute = scorePosts,
            RateLimitWindow = TimeSpan.FromHours(1),
            LogSink = (_, line) => _lines.Enqueue(line),
        });
}
