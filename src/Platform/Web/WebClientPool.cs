using System.Net;
using System.Net.Sockets;

namespace RuvevEzarKicking.Platform.Web;

/// <summary>
/// Where requests get their HTTP client; certificate validation is the platform's standard one.
/// Every request goes out exactly once: a failed one is reported, never sent again.
/// </summary>
internal static class WebClientPool
{
    internal const string NotSentAgain = "the connection ended without an answer; the request is not sent again";

    /// <summary>A client for one request, to be disposed when its answer has been read.</summary>
    public static HttpClient ForOneRequest()
    {
        var opened = 0;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(30),
            AutomaticDecompression = DecompressionMethods.All,
            // When a connection closes before any answer, the handler sends a request without a body
            // again (up to three more times), each time on a new connection; this handler serves one
            // request and opens one connection, so that second send never happens.
            ConnectCallback = async (context, token) =>
            {
                if (Interlocked.Exchange(ref opened, 1) != 0) throw new HttpRequestException(NotSentAgain);
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
