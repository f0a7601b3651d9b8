using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RuvevEzarKicking.Testing;

/// <summary>
/// A bare TCP server on 127.0.0.1 for byte-exact cases: it records each HTTP/1.1 request exactly as
/// it arrived (header lines in order, body bytes) and sends back exactly the bytes the test's answer
/// gives, then closes the connection. An answer of null says nothing and keeps the connection open.
/// </summary>
public sealed class RawSocketServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<RawRequest, byte[]?> _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private readonly ConcurrentQueue<RawRequest> _requests = new();
    private readonly WaitableCount _taken = new();
    private readonly Task _loop;
    private int _disposed;

    public RawSocketServer(Func<RawRequest, byte[]?> answer)
    {
        _answer = answer;
        _listener.Start();
        Origin = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _loop = Task.Run(AcceptAsync);
    }

    public string Origin { get; }

    public string BaseAddress => Origin + "/";

    public string Url(string path) => Origin + (path.StartsWith('/') ? path : "/" + path);

    public IReadOnlyList<RawRequest> Requests => [.. _requests];

    public void WaitForRequests(int count)
    {
        if (!_taken.WaitFor(count, Patience.Limit))
            throw new TimeoutException($"The raw server took {_taken.Value} of {count} requests within {Patience.Limit.TotalSeconds:F0} s.");
    }

    /// <summary>A well-formed answer: status line, Content-Type when given, Content-Length, "Connection: close", body.</summary>
    public static byte[] Answer(int status, string body, string? contentType = null)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\n");
        if (contentType is not null) head.Append(CultureInfo.InvariantCulture, $"Content-Type: {contentType}\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. bytes];
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            _clients.Add(client);
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, _stop.Token).ConfigureAwait(false) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.Latin1.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var requestLine = lines[0].Split(' ');
            var headerLines = lines.Skip(1).ToList();
            var length = headerLines.Select(l => l.Split(':', 2))
                .Where(p => p.Length == 2 && p[0].Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                .Select(p => int.Parse(p[1].Trim(), CultureInfo.InvariantCulture)).FirstOrDefault();
            var body = new byte[length];
            var read = 0;
            while (read < length)
            {
                var n = await stream.ReadAsync(body.AsMemory(read), _stop.Token).ConfigureAwait(false);
                if (n == 0) return;
                read += n;
            }
            var request = new RawRequest(requestLine[0], requestLine.Length > 1 ? requestLine[1] : "", headerLines, body);
            _requests.Enqueue(request);
            _taken.Increment();

            var answer = _answer(request);
            if (answer is null) return; // silent: the connection stays open until the client leaves or the server stops
            await stream.WriteAsync(answer, _stop.Token).ConfigureAwait(false);
            await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
            client.Client.Shutdown(SocketShutdown.Send);
            client.Dispose();
        }
        catch (Exception)
        {
            // the client went away or the server is stopping
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
        try { _loop.Wait(Patience.Limit); } catch (AggregateException) { }
    }
}

/// <summary>One request as it arrived on the raw server's socket.</summary>
/// <param name="Target">The request line's target, as sent.</param>
/// <param name="HeaderLines">The header lines in arrival order, without their line ends.</param>
public sealed record RawRequest(string Method, string Target, IReadOnlyList<string> HeaderLines, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public IReadOnlyList<string> HeaderNames => HeaderLines.Select(l => l.Split(':', 2)[0]).ToList();

    /// <summary>The first header of that name, trimmed; "" for an empty one, null when there is none.</summary>
    public string? Header(string name) =>
        HeaderLines.Select(l => l.Split(':', 2)).Where(p => p[0].Equals(name, StringComparison.OrdinalIgnoreCase))
            .Select(p => p.Length > 1 ? p[1].Trim() : "").FirstOrDefault();
}
