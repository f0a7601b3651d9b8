/*
 * Serves canned answers over real HTTP on a loopback port picked at construction. AcceptLoop takes
 * requests in turn and starts an AnswerAsync task for each, which counts the request, waits for
 * the gate and the delay, and only then looks up the answer. The test and the answering tasks run
 * on different threads, so they share concurrent tables and interlocked counters.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace RuvevEzarKicking.Tests.Assets;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 that answers GETs from a table of paths, counts what it was
/// asked, and can hold every answer back until released or delay it.
/// </summary>
internal sealed class PictureServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private TaskCompletionSource _gate = CompletedGate();
    private int _total;
    private int _answered;

    public PictureServer()
    {
        // The port was free only when probed and may be taken before Start, so a failed start
        // probes again. Failures of attempts 0 to 4 are swallowed; a sixth failure reaches the
        // caller.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                _listener.Start();
                BaseAddress = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    public string BaseAddress { get; } = "";

    /// <summary>Answer given to any path that has none of its own; null answers 404.</summary>
    public Answer? Fallback { get; set; }

    public TimeSpan Delay { get; set; }

    /// <summary>
    /// Counted on arrival, so a request still held at the gate is already included.
    /// </summary>
    public int TotalHits => Volatile.Read(ref _total);

    /// <summary>
    /// Counts requests that are over, aborted ones included. It rises after the response is closed,
    /// so a client may have its answer slightly before the count changes.
    /// </summary>
    public int Answered => Volatile.Read(ref _answered);

    public string Url(string path) => BaseAddress + path;

    public void Serve(string path, byte[] body, string contentType = "image/png", int status = 200) =>
        _answers[path] = new Answer(status, body, contentType);

    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    /// <summary>Holds every answer from now on until <see cref="Release"/>.</summary>
    public void Hold() => _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Lets the waiting requests go, and later ones too until the next Hold. Calling it with
    /// nothing held does nothing.
    /// </summary>
    public void Release() => _gate.TrySetResult();

    /// <summary>An address on 127.0.0.1 where nothing listens.</summary>
    public static string RefusingAddress(string path) => $"http://127.0.0.1:{FreePort()}{path}";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener in Dispose makes the pending call throw, which ends the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        // AbsolutePath leaves out the query, so "/a.png?x=1" is counted and looked up as "/a.png".
        var path = context.Request.Url!.AbsolutePath;
        _hits.AddOrUpdate(path, 1, static (_, n) => n + 1);
        Interlocked.Increment(ref _total);
        try
        {
            // A request waits on the gate it reads here; a later Hold does not move it to the new
            // one.
            await _gate.Task.WaitAsync(_stop.Token);
            if (Delay > TimeSpan.Zero) await Task.Delay(Delay, _stop.Token);
            // Looked up after the waits, so a Serve call made while requests are held still
            // decides their answer.
            var answer = _answers.TryGetValue(path, out var a) ? a : Fallback ?? new Answer(404, [], "text/plain");
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = answer.ContentType;
            context.Response.ContentLength64 = answer.Body.Length;
            await context.Response.OutputStream.WriteAsync(answer.Body, _stop.Token);
            context.Response.Close();
        }
        catch (Exception)
        {
            // the client went away (a dropped request) or the server is stopping
            try { context.Response.Abort(); } catch (Exception) { }
        }
        finally
        {
            Interlocked.Increment(ref _answered);
        }
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port, which has to be read before the probe stops.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static TaskCompletionSource CompletedGate()
    {
        var gate = new TaskCompletionSource();
        gate.SetResult();
        return gate;
    }

    public void Dispose()
    {
        // Cancelling first ends answers waiting at the gate or in the delay before the listener
        // closes.
        _stop.Cancel();
        _listener.Close();
        _stop.Dispose();
    }

    public sealed record Answer(int Status, byte[] Body, string ContentType);
}
