namespace RuvevEzarKicking.Platform.Web;

/// <summary>The one HTTP client of the process; certificate validation is the platform's standard one.</summary>
internal static class WebClientPool
{
    public static HttpClient Shared { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
