/*
 * Appends requests to in-memory lists and a counter under one shared lock, so recording and
 * reading may happen on different threads.
 */
namespace RuvevEzarKicking.Platform.Application;

/// <summary>Remembers every request and does nothing else; the services of headless runs and tests.</summary>
public sealed class RecordingApplicationServices : IApplicationServices
{
    private readonly List<string> _openedUrls = new();
    private readonly List<string> _loadedScenes = new();
    private readonly object _gate = new();
    private int _quitCount;

    /// <summary>
    /// Returns a copy taken under the lock, in call order with repeats kept; later requests don't
    /// appear in it, so read again to see them.
    /// </summary>
    public IReadOnlyList<string> OpenedUrls { get { lock (_gate) return _openedUrls.ToArray(); } }
    public IReadOnlyList<string> LoadedScenes { get { lock (_gate) return _loadedScenes.ToArray(); } }
    public int QuitCount { get { lock (_gate) return _quitCount; } }

    public void OpenUrl(string address) { lock (_gate) _openedUrls.Add(address); }
    public void Quit() { lock (_gate) _quitCount++; }
    public void LoadScene(string sceneName) { lock (_gate) _loadedScenes.Add(sceneName); }
}
