/*
 * Answers picture requests over HTTP from memory. The constructor picks a port, starts listening
 * and launches AcceptLoop, which hands each request to its own AnswerAsync task, so the delays
 * overlap instead of adding up. Dispose closes the listener, which also ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace RuvevEzarKicking.Bench.Assets;

/// <summary>Serves a fixed set of pictures on 127.0.0.1, answering each request after a fixed delay, concurrently.</summary>
internal sealed class DelayedPictureServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Read by several answers at once without a lock, so it must not change while the server runs.
    /// Keys are URL paths with the leading slash.
    /// </summary>
    private readonly Dictionary<string, byte[]> _pictures;
    private readonly TimeSpan _delay;
    private int _requests;

    public DelayedPictureServer(Dictionary<string, byte[]> pictures, TimeSpan delay)
    {
        _pictures = pictures;
        _delay = delay;
        // The listener's prefix needs a concrete port, so a probe bound to port 0 gets a free one
        // from the system and releases it before the listener binds.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        BaseAddress = $"http://127.0.0.1:{port}";
        _ = Task.Run(AcceptLoop);
    }

    public string BaseAddress { get; }

    public int Requests => Volatile.Read(ref _requests);

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, which is the normal way out of
            // the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        // Counted on arrival, before the delay, so the total includes requests still waiting and
        // those answered with 404. Answers run in parallel, hence the interlocked increment.
        Interlocked.Increment(ref _requests);
        try
        {
            await Task.Delay(_delay);
            if (_pictures.TryGetValue(context.Request.Url!.AbsolutePath, out var body))
            {
                context.Response.ContentType = "image/png";
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
            }
            else
            {
                context.Response.StatusCode = 404;
            }
            context.Response.Close();
        }
        catch (Exception)
        {
            try { context.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose() => _listener.Close();
}
