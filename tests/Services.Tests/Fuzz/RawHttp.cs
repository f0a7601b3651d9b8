using System.Net.Sockets;
using System.Text;

namespace RuvevEzarKicking.Services.Tests.Fuzz;

/// <summary>Sends bytes exactly as given (no client-side path clean-up or header checks) and reads the answer.</summary>
internal static class RawHttp
{
    public sealed record Answer(int Status, byte[] Body, string Head = "");

    /// <summary>
    /// The status and body; status 0 when the server closed the connection without an answer. With
    /// <paramref name="hangUp"/> the client goes away right after sending, as one that was cut off.
    /// </summary>
    public static async Task<Answer> SendAsync(Uri server, byte[] request, bool hangUp = false)
    {
        using var client = new TcpClient();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await client.ConnectAsync(server.Host, server.Port, timeout.Token);
        var stream = client.GetStream();
        using var received = new MemoryStream();
        var reading = ReadAllAsync(stream, received, timeout.Token);
        try
        {
            await stream.WriteAsync(request, timeout.Token);
            if (hangUp)
            {
                client.Close();
                return new Answer(0, []);
            }
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            // the server may answer and close before reading everything
        }
        await reading;
        return Parse(received.ToArray());
    }

    private static async Task ReadAllAsync(Stream stream, MemoryStream into, CancellationToken ct)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, ct)) > 0)
                into.Write(buffer, 0, read);
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            // a reset after the answer: what arrived is kept
        }
    }

    public static byte[] Request(string method, string target, string host, IEnumerable<string> headers, byte[]? body = null)
    {
        var head = new StringBuilder();
        head.Append(method).Append(' ').Append(target).Append(" HTTP/1.1\r\nHost: ").Append(host).Append("\r\nConnection: close\r\n");
        foreach (var header in headers) head.Append(header).Append("\r\n");
        head.Append("\r\n");
        return [.. Encoding.Latin1.GetBytes(head.ToString()), .. body ?? []];
    }

    private static Answer Parse(byte[] data)
    {
        var text = Encoding.Latin1.GetString(data);
        var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (!text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) || end < 0)
            return new Answer(0, [], text[..Math.Min(text.Length, 300)]);
        var status = int.Parse(text.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
        var headers = text[..end].ToLowerInvariant();
        var body = data[(end + 4)..];
        return new Answer(status, headers.Contains("transfer-encoding: chunked") ? Dechunk(body) : body);
    }

    private static byte[] Dechunk(byte[] data)
    {
        using var body = new MemoryStream();
        var at = 0;
        while (at < data.Length)
        {
            var line = Array.IndexOf(data, (byte)'\n', at);
            if (line < 0) break;
            var size = Convert.ToInt32(Encoding.Latin1.GetString(data, at, line - at).Trim().Split(';')[0], 16);
            if (size == 0) break;
            body.Write(data, line + 1, Math.Min(size, data.Length - line - 1));
            at = line + 1 + size + 2;
        }
        return body.ToArray();
    }
}
