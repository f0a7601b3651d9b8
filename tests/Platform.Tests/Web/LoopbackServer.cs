/*
 * Hosts an in-process web server for tests that need real HTTP or HTTPS on the loopback interface.
 * The caller passes its routes to the static start method, which builds the application, starts it
 * and only then reads back the address, so an instance always stands for a running server.
 * Disposing it stops the server. A helper makes a short-lived certificate for the TLS case.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace RuvevEzarKicking.Platform.Tests.Web;

/// <summary>A Kestrel server on 127.0.0.1 with a free port, optionally serving TLS.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, string baseAddress)
    {
        _app = app;
        // Without the trailing slash, a path given to Url must start with one.
        BaseAddress = baseAddress.TrimEnd('/');
    }

    public string BaseAddress { get; }

    public string Url(string path) => BaseAddress + path;

    public static async Task<LoopbackServer> StartAsync(Action<WebApplication> routes, X509Certificate2? certificate = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the operating system choose a free port, so servers running side by side do
        // not collide.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen =>
        {
            if (certificate is not null) listen.UseHttps(certificate);
        }));
        var app = builder.Build();
        routes(app);
        await app.StartAsync();
        // The chosen port is known only after the start. Single holds because exactly one endpoint
        // is configured.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new LoopbackServer(app, address);
    }

    /// <summary>A certificate for 127.0.0.1 that no trust store knows.</summary>
    public static X509Certificate2 SelfSignedCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        // Clients match the host against these alternative names, so the certificate fits both the
        // IP address and localhost.
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The export and reload give a certificate that carries its own private key, as both the
        // key and the first certificate are disposed on return. The caller owns the result.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
