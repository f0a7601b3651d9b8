using System.Net;
using System.Net.Sockets;

namespace RuvevEzarKicking.Testing;

public static class LoopbackPorts
{
    /// <summary>A loopback port that was free a moment ago.</summary>
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>An address on 127.0.0.1 where nothing listens, so a connection is refused.</summary>
    public static string RefusingUrl(string path) => $"http://127.0.0.1:{Free()}{(path.StartsWith('/') ? path : "/" + path)}";
}
