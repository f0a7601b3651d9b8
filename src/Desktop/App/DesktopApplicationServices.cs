using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// The desktop program's answers to the game's requests: quitting ends the frame loop after the
/// current frame, a web address opens in the system browser, and loading another scene is refused
/// with a log line (the program holds the one game scene).
/// </summary>
public sealed class DesktopApplicationServices : IApplicationServices
{
    private readonly Func<string, bool> _openInBrowser;
    private volatile bool _quitRequested;

    /// <param name="openInBrowser">Opens an http or https address; the system browser by default.</param>
    public DesktopApplicationServices(Func<string, bool>? openInBrowser = null) =>
        _openInBrowser = openInBrowser ?? SystemOpener.OpenAddress;

    public bool QuitRequested => _quitRequested;

    public void Quit()
    {
        if (!_quitRequested) Log.Info("The game asked to quit: the program ends.");
        _quitRequested = true;
    }

    public void OpenUrl(string address)
    {
        // The platform checks the scheme too; a host must not rely on every caller going through it.
        if (!ApplicationHost.IsWebAddress(address, out var uri))
        {
            Log.Warning($"Not opening '{address}': only http and https addresses are opened.");
            return;
        }
        if (_openInBrowser(uri.AbsoluteUri)) Log.Info("Opened in the browser: " + uri.AbsoluteUri);
    }

    public void LoadScene(string sceneName) =>
        Log.Warning($"Not loading scene '{sceneName}': the desktop program has only the game scene, which keeps running.");
}
