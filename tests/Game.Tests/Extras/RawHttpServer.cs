/*
 * Accepts connections in a background loop and serves each one in a task of its own, so tests can
 * check a client's exact bytes. ServeAsync reads the head, then as many body bytes as
 * Content-Length states, queues the RecordedRequest and only then answers and closes. The queue
 * and the client bag are concurrent collections because server tasks fill them while the test's
 * thread reads them. Dispose ends the loop and closes the connections still open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RuvevEzarKicking.Tests.Extras;

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 that records each request exactly as it arrived (header lines
/// in order, body bytes) and answers by path; a silent server takes requests and never answers.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, (int Status, string Body)> _routes;
    private readonly bool _silent;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private readonly Task _loop;

    public RawHttpServer(Dictionary<string, (int Status, string Body)>? routes = null, bool silent = false)
    {
        _routes = routes ?? new();
        _silent = silent;
        _listener.Start();
        // Port 0 lets the system pick a free port, which is known only once the listener has
        // started.
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _loop = Task.Run(AcceptAsync);
    }

    public string BaseAddress { get; }

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener ends the wait with an exception, which
            // is the loop's normal way out.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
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
            // One byte at a time, so that no body byte is swallowed along with the head.
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            // "Content-Length: 5" splits into the name and " 5", giving 5; without the header the
            // length is 0 and the body is recorded empty.
            var length = lines.Skip(1).Select(l => l.Split(':', 2))
                .Where(p => p[0].Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                .Select(p => int.Parse(p[1].Trim())).FirstOrDefault();
            var body = new byte[length];
            var read = 0;
            while (read < length)
            {
                // A read may return fewer bytes than asked for, hence the loop; 0 means the client
                // closed early, and nothing is recorded.
                var n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
                if (n == 0) return;
                read += n;
            }
            var requestLine = lines[0].Split(' ');
            // Queued before answering, so a client that has its answer can already find the
            // request here.
            Requests.Enqueue(new RecordedRequest(requestLine[0], requestLine[1], lines.Skip(1).ToList(), body));
            // The connection stays open, leaving the client waiting until it gives up or Dispose
            // closes it.
            if (_silent) return;

            var (status, text) = _routes.TryGetValue(requestLine[1], out var r) ? r : (404, "");
            // Content-Length counts bytes, not characters: "é" is one character but two bytes.
            var bytes = Encoding.UTF8.GetBytes(text);
            var answer = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), _stop.Token);
            await stream.WriteAsync(bytes, _stop.Token);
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
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}

internal sealed record RecordedRequest(string Method, string Path, IReadOnlyList<string> HeaderLines, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public IReadOnlyList<string> HeaderNames => HeaderLines.Select(l => l.Split(':', 2)[0]).ToList();

    /// <summary>
    /// Null means the header is absent, "" that it came without a value; of repeated headers the
    /// first one counts.
    /// </summary>
    public string? Header(string name) =>
        HeaderLines.Select(l => l.Split(':', 2)).Where(p => p[0].Equals(name, StringComparison.OrdinalIgnoreCase))
            .Select(p => p.Length > 1 ? p[1].Trim() : "").FirstOrDefault();
}
