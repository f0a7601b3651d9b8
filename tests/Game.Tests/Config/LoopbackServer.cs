/*
 * Serves a fixed table of paths over real HTTP so that tests can download without an outside
 * network. The constructor picks a free port, starts the listener and leaves a background task
 * answering requests one after another. Dispose stops the listener, which ends that task.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RuvevEzarKicking.Tests.Configuration;

/// <summary>A tiny HTTP server on 127.0.0.1 answering fixed paths with a status and a body.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, (int Status, string Body)> _routes;
    private readonly Task _loop;

    public LoopbackServer(Dictionary<string, (int Status, string Body)> routes)
    {
        _routes = routes;
        // Port 0 makes the system choose a free port. The probe must be stopped before the
        // listener can take that number over.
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

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw, and this catch turns that into a
            // normal end of the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // AbsolutePath starts with a slash and leaves out the query, so route keys must have
            // that form. Unlisted paths get 404 with an empty body.
            var (status, body) = _routes.TryGetValue(context.Request.Url!.AbsolutePath, out var r) ? r : (404, "");
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            // The length counts encoded bytes, which can exceed the number of characters.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
