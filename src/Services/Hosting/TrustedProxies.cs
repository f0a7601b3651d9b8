using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>
/// X-Forwarded-For, believed only from the reverse proxies named: from the right, each hop a named
/// proxy passes on is believed, and the first address that is not one is the client. Anything else
/// (no proxies named, a request from elsewhere, a header that does not parse) leaves the
/// connection's own address.
/// </summary>
internal static class TrustedProxies
{
    public static IServiceCollection AddTrustedProxies(this IServiceCollection services, IReadOnlyList<IPAddress> proxies) =>
        services.Configure<ForwardedHeadersOptions>(options =>
        {
            options.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            // the defaults believe loopback; only the named proxies are believed here
            options.KnownProxies.Clear();
            options.KnownIPNetworks.Clear();
            options.ForwardLimit = null;
            foreach (var proxy in proxies)
            {
                options.KnownProxies.Add(proxy);
                // a dual-stack listener sees an IPv4 proxy as IPv4-mapped IPv6
                if (proxy.AddressFamily == AddressFamily.InterNetwork)
                    options.KnownProxies.Add(proxy.MapToIPv6());
            }
        });

    /// <summary>First in the pipeline, so that every later step (limits, audit) sees the client's address.</summary>
    public static void UseTrustedProxies(this IApplicationBuilder app, IReadOnlyList<IPAddress> proxies)
    {
        if (proxies.Count > 0)
            app.UseForwardedHeaders();
    }
}
