using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking;

// Handing control back to the host application.
public partial class Mediator
{
    /// <summary>Asks the host's dispatcher (named by the analytics bridge) to close the game.</summary>
    public void exitOrrin()
    {
        Log.Info("Calling Exit Orrin");
        var bridge = NativeAnalytics.Instance;
        if (bridge is null)
        {
            Log.Error("No analytics bridge: the host was not asked to close the game.");
            return;
        }
        bridge.QuitHostActivity();
    }
}
