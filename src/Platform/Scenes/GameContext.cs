using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Host;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Sharing;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking.Platform.Scenes;

/// <summary>
/// Everything one running game owns that an engine would keep per application: its log, random
/// generator, host services and platform, share sheet, sound device and master volume, host bridge,
/// the queue its finished web requests wait in, and a small table of game-level services by type.
/// The host makes one per game, fills it in and hands it to the game's scene; components reach it
/// through <see cref="Component.Context"/>. Nothing here is shared between two games.
/// </summary>
public sealed class GameContext
{
    private object?[] _services = new object?[8];
    private float _listenerVolume = 1f;

    /// <param name="log">The game's log; by default one writing to the console.</param>
    public GameContext(GameLog? log = null)
    {
        Log = log ?? new GameLog(new ConsoleLogSink());
        Application = new ApplicationHost(Log);
        ShareSheet = new ShareSheet(Log);
    }

    public GameLog Log { get; }
    public RandomGenerator Random { get; } = new();
    public ApplicationHost Application { get; }
    public ShareSheet ShareSheet { get; }
    public HostBridge HostBridge { get; } = new();
    public WebCompletionQueue WebCompletions { get; } = new();

    /// <summary>The sound device the host pumps the scene's sources into; null plays nothing.</summary>
    public IAudioOutput? AudioOutput { get; set; }

    /// <summary>Master volume, 0 to 1, applied to every source of the game.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Set by a drawing backend: reads what was last drawn into a render target of this game.</summary>
    public Func<RenderTarget, Texture>? RenderTargetReader { get; set; }

    /// <summary>The game-level service of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        var i = ServiceIndex<T>.Value;
        var services = _services;
        return i < services.Length ? (T?)services[i] : null;
    }

    /// <summary>Sets (or with null removes) the game-level service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? service) where T : class
    {
        var i = ServiceIndex<T>.Value;
        if (i >= _services.Length)
        {
            if (service is null) return;
            Array.Resize(ref _services, Math.Max(i + 1, _services.Length * 2));
        }
        _services[i] = service;
    }

    /// <summary>The service of type <typeparamref name="T"/>, made and kept by <paramref name="create"/> when there is none.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Get<T>() is { } found) return found;
        var made = create() ?? throw new InvalidOperationException($"No {typeof(T).Name} was made.");
        Set(made);
        return made;
    }

    private static int _serviceTypes;

    // One index per service type, found once per type; a lookup is then an array read.
    private static class ServiceIndex<T>
    {
        public static readonly int Value = Interlocked.Increment(ref _serviceTypes) - 1;
    }
}
