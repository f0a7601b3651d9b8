/*
 * Answers HTTP requests over a raw TcpListener with one replaceable response. The constructor
 * starts listening, reads back the port to build Address, and only then starts the accept loop,
 * which hands each client to its own task. Those tasks read the request head, record its path and
 * write the current answer, while Serve may replace that answer from another thread. Dispose
 * cancels the token that the accept, read and write calls share, and waits for the accept loop but
 * not for the client tasks.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RuvevEzarKicking.Tests.Fuzz;

/// <summary>A bare HTTP server on 127.0.0.1 answering every request with the bytes and content type set last.</summary>
internal sealed class LeaderBoardDocumentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    /// <summary>
    /// Status, body and type are replaced as one reference, so a response cannot mix two Serve
    /// calls. Until the first call it is a 200 with an empty body.
    /// </summary>
    private volatile Answer _answer = new(200, [], "application/json");

    public LeaderBoardDocumentServer()
    {
        _listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/leaderboard";
        _loop = Task.Run(AcceptAsync);
    }

    public string Address { get; }

    public string BaseAddress => Address[..(Address.LastIndexOf('/') + 1)];

    /// <summary>The request line's path of every request taken.</summary>
    public ConcurrentQueue<string> Paths { get; } = new();

    public void Serve(int status, byte[] body, string contentType) => _answer = new(status, body, contentType);

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation and a stopped listener both arrive here as exceptions and end the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new List<byte>();
                var one = new byte[1];
                // Reads up to the blank line that ends the head; a request body is left unread. A
                // read of 0 bytes means the client closed early.
                while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
                {
                    if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                    head.Add(one[0]);
                }
                var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
                Paths.Enqueue(requestLine.Length > 1 ? requestLine[1] : "");
                var answer = _answer;
                var lines = $"HTTP/1.1 {answer.Status} {(answer.Status == 200 ? "OK" : "Error")}\r\nContent-Type: {answer.ContentType}\r\n" +
                            $"Content-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(lines), _stop.Token);
                await stream.WriteAsync(answer.Body, _stop.Token);
            }
            catch (Exception)
            {
                // the client went away or the server is stopping
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }

    private sealed record Answer(int Status, byte[] Body, string ContentType);
}
