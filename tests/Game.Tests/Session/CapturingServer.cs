/*
 * Listens on a free loopback port while a background loop takes requests one after another, queues
 * a copy of each and sends the fixed answer. The loop fills the queue from its own task, hence the
 * concurrent collection. Disposing stops the listener, and that ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RuvevEzarKicking.Tests.Session;

/// <summary>A tiny HTTP server on 127.0.0.1 that keeps every request it gets and answers with a fixed status and body.</summary>
internal sealed class CapturingServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;
    private readonly int _status;
    private readonly string _answer;
    private bool _disposed;

    public CapturingServer(int status = 200, string answer = "{\"status\":\"ok\"}")
    {
        _status = status;
        _answer = answer;
        // Port 0 lets the system pick a free port. The probe has to stop before the listener can
        // bind the same number.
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
    public ConcurrentQueue<Captured> Requests { get; } = new();

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes a pending wait throw, which is how the loop normally
            // ends.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            // Queued before the answer goes out, so a client that has its response can already
            // find its request here.
            Requests.Enqueue(new Captured(context.Request.HttpMethod, context.Request.RawUrl ?? "",
                context.Request.ContentType, body.ToArray()));
            var bytes = Encoding.UTF8.GetBytes(_answer);
            context.Response.StatusCode = _status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}

internal sealed record Captured(string Method, string RawUrl, string? ContentType, byte[] Body);
