using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Platform.Application;

/// <summary>
/// The game's way to the host program's services. The host sets <see cref="Services"/> at start-up;
/// until then requests are recorded. Only absolute http and https addresses are opened: an address
/// reaches the system's browser, and other schemes could start anything.
/// </summary>
public static class ApplicationHost
{
    private static IApplicationServices _services = new RecordingApplicationServices();

    public static IApplicationServices Services
    {
        get => _services;
        set => _services = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>Back to recording services on the desktop platform.</summary>
    public static RecordingApplicationServices Reset()
    {
        var services = new RecordingApplicationServices();
        _services = services;
        Platform = RuntimePlatform.Desktop;
        return services;
    }

    /// <summary>Opens a web address in the system browser; false (and a log line) when it is not an http or https address.</summary>
    public static bool OpenUrl(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            Log.Warning($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }
        return Guarded("open a web address", () => _services.OpenUrl(uri.AbsoluteUri));
    }

    public static bool Quit() => Guarded("quit", () => _services.Quit());

    public static bool LoadScene(string? sceneName)
    {
        if (string.IsNullOrWhiteSpace(sceneName))
        {
            Log.Warning("Not loading a scene without a name.");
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

    private static bool Guarded(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"The host could not {what}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
