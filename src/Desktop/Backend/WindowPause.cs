using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// The application pause of a desktop window: paused while it is minimised or out of focus. Both
/// at once are one pause, so the scene hears of a change only, never the same state twice.
/// </summary>
internal sealed class WindowPause
{
    public bool Paused { get; private set; }

    /// <summary>Tells the scene when the window's state crosses between paused and not; true when it did.</summary>
    public bool Update(Scene scene, bool minimized, bool focused)
    {
        var paused = minimized || !focused;
        if (paused == Paused) return false;
        Paused = paused;
        scene.SetApplicationPaused(paused);
        return true;
    }
}
