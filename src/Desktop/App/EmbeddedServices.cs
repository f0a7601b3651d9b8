using System.Net;
using System.Net.Sockets;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Web;
using RuvevEzarKicking.Services;
using ServiceLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// The game's services run inside the program on a fixed loopback port, data under the game's data
/// folder. The port stays the same from launch to launch because the pictures' addresses hold it and
/// the picture cache is kept by address; when another program holds it, any free port will do.
/// </summary>
internal static class EmbeddedServices
{
    public const int DefaultPort = 28461;
    private const string LogPrefix = "Services: ";

    /// <summary>Starts the services; their log lines go to <paramref name="log"/>, from the services' own threads.</summary>
    public static GameServices Start(string dataFolder, string signingKey, Action<LogLevel, string> log, int port = DefaultPort)
    {
        var folder = Path.Combine(dataFolder, DataFolder.ServicesFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // an unusable data folder must not stop the game: this run's scores go to a temporary folder
            var temporary = Path.Combine(Path.GetTempPath(), $"RuvevEzarKicking-services-{Environment.ProcessId}");
            log(LogLevel.Warning, $"The services cannot keep their data in {folder} ({e.Message}); this run uses {temporary}.");
            folder = temporary;
        }
        // A look first keeps the server's own bind failure (an error with its stack) out of the log. The
        // look is the process's first socket, which costs a while: it runs while the host is built.
        var look = port == 0 ? Task.FromResult(true) : Task.Run(() => IsFree(port));
        string Choose()
        {
            if (look.GetAwaiter().GetResult()) return Address(port);
            log(LogLevel.Info, $"Port {port} is taken; the services take another one, so this run's pictures are fetched anew.");
            return Address(0);
        }
        try
        {
            return StartOn(Choose, folder, signingKey, log);
        }
        catch (IOException e) when (port != 0 && look.IsCompletedSuccessfully && look.Result)
        {
            log(LogLevel.Info, $"Port {port} was taken meanwhile ({e.Message}); the services take another one.");
            return StartOn(static () => Address(0), folder, signingKey, log);
        }
    }

    private static string Address(int port) => $"http://127.0.0.1:{port}";

    private static bool IsFree(int port)
    {
        try
        {
            var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            probe.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static GameServices StartOn(Func<string> urls, string folder, string signingKey, Action<LogLevel, string> log)
    {
        var options = new ServicesOptions
        {
            UrlsAtListen = urls,
            DataDir = folder,
            // The game signs its score posts with this key; the service must check with the same one.
            SigningKey = signingKey,
            QuietLogging = true,
            LogSink = (level, line) => log(ToGameLevel(level), LogPrefix + line),
        };
        var services = GameServices.StartAsync(options).GetAwaiter().GetResult();
        WarmUp(services.ConfigUrl);
        return services;
    }

    // The server's first answer compiles its whole request path; one request of our own right away
    // takes that off the game's first exchange, which the loading screen waits for. Only a head
    // start: the game's own request reports any failure.
    private static void WarmUp(string configUrl) => _ = Task.Run(() => WebWarmUp.Send(configUrl, TimeSpan.FromSeconds(10)));

    internal static LogLevel ToGameLevel(ServiceLogLevel level) => level switch
    {
        ServiceLogLevel.Warning => LogLevel.Warning,
        ServiceLogLevel.Error or ServiceLogLevel.Critical => LogLevel.Error,
        _ => LogLevel.Info,
    };
}
