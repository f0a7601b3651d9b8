using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RuvevEzarKicking.Platform.Web;

/// <summary>
/// One request through the whole request path (client, connection, answer, completion queue), on a
/// worker thread, so that code is compiled before a request the loading screen waits for: to a
/// listener of its own on loopback (<see cref="Run"/>), or to a server that has just started
/// (<see cref="Send"/>), whose own first answer is then compiled too.
/// Each returns whether the answer arrived; a warm-up that fails costs nothing but its head start.
/// </summary>
public static class WebWarmUp
{
    private static readonly byte[] Answer = Encoding.ASCII.GetBytes(
        "HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}");

    public static bool Run(TimeSpan timeout)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        try
        {
            listener.Start();
        }
        catch (SocketException)
        {
            return false;
        }
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource(timeout);
        var serving = ServeOneAsync(listener, stop.Token);
        var answered = Send($"http://127.0.0.1:{port}/", timeout);
        stop.Cancel();
        try
        {
            serving.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException)
        {
            // the request's own outcome says what happened
        }
        return answered;
    }

    /// <summary>One GET of <paramref name="url"/>, waited for at most <paramref name="timeout"/>; true when it was answered.</summary>
    public static bool Send(string url, TimeSpan timeout)
    {
        var queue = new WebCompletionQueue();
        using var request = WebRequest.Get(url);
        request.TimeoutMilliseconds = (int)timeout.TotalMilliseconds;
        request.Send(queue);
        var finished = queue.WaitForFinished(timeout);
        queue.Publish();
        return finished && request.IsDone && request.Error is null;
    }

    private static async Task ServeOneAsync(TcpListener listener, CancellationToken token)
    {
        using var client = await listener.AcceptTcpClientAsync(token).ConfigureAwait(false);
        var stream = client.GetStream();
        var buffer = new byte[4096];
        var seen = 0;
        // the request's head ends with an empty line; a GET has no body
        while (seen < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(seen), token).ConfigureAwait(false);
            if (read == 0) return;
            seen += read;
            if (buffer.AsSpan(0, seen).IndexOf("\r\n\r\n"u8) >= 0) break;
        }
        await stream.WriteAsync(Answer, token).ConfigureAwait(false);
    }
}
