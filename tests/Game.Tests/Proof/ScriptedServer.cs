/*
 * Listens on a free loopback port and passes each request to the test's handler on a task of its
 * own, so a slow handler doesn't hold up the next request. The accept loop starts in the
 * constructor and runs until Dispose stops the listener, which makes the pending wait throw. A
 * handler must complete its response itself, for instance through AnswerAsync.
 */
using System.Net;
using System.Net.Sockets;

namespace RuvevEzarKicking.Tests.Proof;

/// <summary>An HTTP server on 127.0.0.1 whose every answer is written by the test's handler.</summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handle;
    private readonly Task _loop;
    private int _requests;

    public ScriptedServer(Func<HttpListenerContext, Task> handle)
    {
        _handle = handle;
        // HttpListener needs a definite port in its prefix, so the system picks one through port 0
        // and the probe frees it before the listener starts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public string BaseAddress { get; }
    public int Requests => Volatile.Read(ref _requests);

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Counted before the handler runs, so requests that fail or hang are included.
            Interlocked.Increment(ref _requests);
            _ = Task.Run(async () =>
            {
                // If the handler throws, the connection is aborted so the client sees a failure
                // instead of waiting.
                try { await _handle(context); }
                catch (Exception) { try { context.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public static async Task AnswerAsync(HttpListenerContext context, int status, byte[] body, string type)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = type;
        // Must be set before the body is written, because the headers go out with the first bytes.
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
