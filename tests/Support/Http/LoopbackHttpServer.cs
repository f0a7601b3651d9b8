/*
 * Runs an in-process Kestrel server for tests. StartAsync binds it and learns its port, Map and
 * Otherwise set the answers, and HandleAsync takes each request through recording, route choice
 * and writing. Two counters, raised by the request handlers, let a test block until requests have
 * been taken or answers finished. Disposal cancels a token that is linked into each request's own,
 * and then stops the host.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace RuvevEzarKicking.Testing;

/// <summary>
/// A Kestrel server on 127.0.0.1 with a free port, answering from a route table (method and path to
/// an <see cref="HttpAnswer"/>) and recording every request it takes. Unrouted requests get the
/// fallback answer, 404 unless set.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable, IAsyncDisposable
{
    /// <summary>
    /// Keys hold the method in upper case and the path as given, so "get" and "GET" name the same
    /// route while paths match case-sensitively. The dictionary is concurrent because a test may
    /// replace routes while requests are being served.
    /// </summary>
    private readonly ConcurrentDictionary<(string Method, string Path), Func<RecordedRequest, Task<HttpAnswer>>> _routes = new();
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();
    private readonly WaitableCount _taken = new();
    private readonly WaitableCount _answered = new();
    private readonly CancellationTokenSource _stop = new();
    private Func<RecordedRequest, Task<HttpAnswer>> _fallback = _ => Task.FromResult(HttpAnswer.Failing(404));
    private WebApplication _app = null!;
    private int _disposed;

    private LoopbackHttpServer()
    {
    }

    /// <summary>"http://127.0.0.1:PORT" (or https), without a closing slash.</summary>
    public string Origin { get; private set; } = "";

    /// <summary>The origin with a closing slash.</summary>
    public string BaseAddress => Origin + "/";

    public Uri BaseUri => new(BaseAddress);

    /// <summary>The address of <paramref name="path"/> on this server, kept as written after the origin.</summary>
    public string Url(string path) => Origin + (path.StartsWith('/') ? path : "/" + path);

    /// <summary>Every request taken so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => [.. _requests];

    /// <summary>Requests whose answer has been written, cut or dropped.</summary>
    public int Answered => _answered.Value;

    /// <summary>
    /// Compares the decoded path without the query, so a request for /a?x=1 is a hit on /a.
    /// </summary>
    public int Hits(string path) => _requests.Count(r => r.Path == path);

    public static LoopbackHttpServer Start(X509Certificate2? certificate = null) =>
        StartAsync(certificate).GetAwaiter().GetResult();

    public static async Task<LoopbackHttpServer> StartAsync(X509Certificate2? certificate = null)
    {
        var server = new LoopbackHttpServer();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        // The graceful stop waits at most this long for requests that are still running.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Port 0 lets the system pick a free port, so servers running side by side do not
            // collide.
            kestrel.Listen(IPAddress.Loopback, 0, listen =>
            {
                if (certificate is not null) listen.UseHttps(certificate);
            });
        });
        var app = builder.Build();
        app.Run(server.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        server._app = app;
        // The chosen port is known only after the start, so the address is read back here. Single
        // holds because exactly one endpoint was configured above.
        server.Origin = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single().TrimEnd('/');
        return server;
    }

    /// <summary>Routes <paramref name="method"/> ("*" for any) on <paramref name="path"/>; a later call replaces the answer.</summary>
    public LoopbackHttpServer Map(string method, string path, HttpAnswer answer) => Map(method, path, _ => Task.FromResult(answer));

    public LoopbackHttpServer Map(string method, string path, Func<RecordedRequest, HttpAnswer> answer) =>
        Map(method, path, r => Task.FromResult(answer(r)));

    public LoopbackHttpServer Map(string method, string path, Func<RecordedRequest, Task<HttpAnswer>> answer)
    {
        _routes[(method.ToUpperInvariant(), path)] = answer;
        return this;
    }

    /// <summary>The answer to every request no route takes.</summary>
    public LoopbackHttpServer Otherwise(HttpAnswer answer) => Otherwise(_ => Task.FromResult(answer));

    public LoopbackHttpServer Otherwise(Func<RecordedRequest, HttpAnswer> answer) => Otherwise(r => Task.FromResult(answer(r)));

    public LoopbackHttpServer Otherwise(Func<RecordedRequest, Task<HttpAnswer>> answer)
    {
        _fallback = answer;
        return this;
    }

    /// <summary>Blocks until the server has taken <paramref name="count"/> requests in all.</summary>
    public void WaitForRequests(int count)
    {
        if (!_taken.WaitFor(count, Patience.Limit))
            throw new TimeoutException($"The loopback server took {_taken.Value} of {count} requests within {Patience.Limit.TotalSeconds:F0} s.");
    }

    /// <summary>Blocks until <paramref name="count"/> answers in all have been written, cut or dropped.</summary>
    public void WaitForAnswers(int count)
    {
        if (!_answered.WaitFor(count, Patience.Limit))
            throw new TimeoutException($"The loopback server finished {_answered.Value} of {count} answers within {Patience.Limit.TotalSeconds:F0} s.");
    }

    private async Task HandleAsync(HttpContext context)
    {
        // Fires when the server is disposed or the client disconnects, whichever comes first, so
        // either one ends a wait on a gate or a delay.
        using var token = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, context.RequestAborted);
        try
        {
            // Recording comes before the route is chosen, so unrouted requests and those whose
            // handler throws are listed too.
            var recorded = await RecordAsync(context, token.Token).ConfigureAwait(false);
            // An exact method wins over "*": with GET /a and * /a both mapped, a GET takes the
            // first and a POST the second.
            var route = _routes.TryGetValue((recorded.Method.ToUpperInvariant(), recorded.Path), out var exact) ? exact
                : _routes.TryGetValue(("*", recorded.Path), out var any) ? any
                : _fallback;
            var answer = await route(recorded).ConfigureAwait(false);
            await WriteAsync(context, answer, token.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // the server is stopping, the client went away, or the answer's handler failed: drop the connection
            context.Abort();
        }
        finally
        {
            // Runs on every outcome, even when reading the request body failed and nothing was
            // recorded, so this count can exceed the number of recorded requests.
            _answered.Increment();
        }
    }

    private async Task<RecordedRequest> RecordAsync(HttpContext context, CancellationToken ct)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body, ct).ConfigureAwait(false);
        // The raw target keeps the escapes the client sent, whereas Path is decoded: /a%20b stays
        // so in the target but becomes "/a b" in the path.
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path + request.QueryString;
        // Each header value gets its own pair, so a repeated header appears several times; a
        // header without values still gives one pair with an empty value.
        var headers = request.Headers
            .SelectMany(h => h.Value.Count == 0 ? [""] : h.Value.Select(v => v ?? ""), (h, v) => new KeyValuePair<string, string>(h.Key, v))
            .ToList();
        var recorded = new RecordedRequest(request.Method, target, request.Path.Value ?? "", request.QueryString.Value ?? "", headers, body.ToArray());
        // Queued before the counter rises, so a test woken by WaitForRequests finds the request in
        // the list.
        _requests.Enqueue(recorded);
        _taken.Increment();
        return recorded;
    }

    private static async Task WriteAsync(HttpContext context, HttpAnswer answer, CancellationToken ct)
    {
        // A cancelled wait throws, and HandleAsync then aborts the connection before any of the
        // answer has gone out.
        if (answer.Gate is { } gate) await gate.WaitAsync(ct).ConfigureAwait(false);
        if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, ct).ConfigureAwait(false);

        var response = context.Response;
        response.StatusCode = answer.Status;
        if (answer.ContentType is not null) response.ContentType = answer.ContentType;
        foreach (var (name, value) in answer.Headers) response.Headers.Append(name, value);
        // Responses with status 204 or 304 carry no body, so no length is announced for them.
        if (answer.Status is not (204 or 304)) response.ContentLength = answer.Body.Length;

        if (answer.CutAfterBytes is { } cut)
        {
            // The clamp keeps the slice inside the body: for 10 bytes, a cut of 100 sends all 10
            // and a negative one sends none. The connection is aborted in both cases.
            await response.Body.WriteAsync(answer.Body.AsMemory(0, Math.Clamp(cut, 0, answer.Body.Length)), ct).ConfigureAwait(false);
            // Without this flush the abort could discard the headers and bytes still buffered, and
            // the client would not see a partial answer.
            await response.Body.FlushAsync(ct).ConfigureAwait(false);
            context.Abort();
            return;
        }
        await response.Body.WriteAsync(answer.Body, ct).ConfigureAwait(false);
    }

    /// <summary>A certificate for 127.0.0.1 and localhost that no trust store knows.</summary>
    public static X509Certificate2 SelfSignedCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // Clients check the host they connect to against these entries; a numeric address needs an
        // IP entry, as a DNS name does not cover it.
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The round trip through PKCS#12 gives a certificate with a loaded private key, which TLS
        // on Windows needs because it cannot use a purely in-memory one. The caller owns the
        // result.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }

    /// <summary>Held answers are dropped, then the server stops; its port refuses connections afterwards.</summary>
    public async ValueTask DisposeAsync()
    {
        // Only the first call gets through; a later one returns at once, even if the first is
        // still stopping the server.
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        // Cancelling first releases answers held by a gate or a delay; otherwise the stop would
        // wait for them until its timeout.
        await _stop.CancelAsync().ConfigureAwait(false);
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
