using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Platform.Application;

/// <summary>
/// One game's way to the host program's services. The host sets <see cref="Services"/> at start-up;
/// until then requests are recorded. Only absolute http and https addresses are opened: an address
/// reaches the system's browser, and other schemes could start anything.
/// </summary>
public sealed class ApplicationHost
{
    private readonly GameLog _log;
    private IApplicationServices _services = new RecordingApplicationServices();

    public ApplicationHost(GameLog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    public IApplicationServices Services
    {
        get => _services;
        set => _services = value ?? throw new ArgumentNullException(nameof(value));
    }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>Back to recording services on the desktop platform.</summary>
    public RecordingApplicationServices Reset()
    {
        var services = new RecordingApplicationServices();
        _services = services;
        Platform = RuntimePlatform.Desktop;
        return services;
    }

    /// <summary>Opens a web address in the system browser; false (and a log line) when it is not an http or https address.</summary>
    public bool OpenUrl(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            _log.Warning($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }
        return Guarded("open a web address", () => _services.OpenUrl(uri.AbsoluteUri));
    }

    public bool Quit() => Guarded("quit", () => _services.Quit());

    public bool LoadScene(string? sceneName)
    {
        if (string.IsNullOrWhiteSpace(sceneName))
        {
            _log.Warning("Not loading a scene without a name.");
            return false;
        }
        return Guarded("load scene " + sceneName, () => _services.LoadScene(sceneName));
    }

    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    private bool Guarded(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            _log.Error($"The host could not {what}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
