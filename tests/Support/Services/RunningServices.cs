using RuvevEzarKicking.Contract;
using Xunit;
using RuvevEzarKicking.Services;
using RuvevEzarKicking.Services.Scores;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Testing;

/// <summary>
/// The game's own services started in-process on a free loopback port, over a temporary data folder
/// that goes with them. They sign with the demo key unless told otherwise. As a class fixture, a
/// subclass sets its options in <see cref="Configure"/>; elsewhere <see cref="StartAsync"/> takes them.
/// </summary>
public class RunningServices : IAsyncLifetime, IAsyncDisposable
{
    private readonly Action<ServicesOptions>? _configure;
    private GameServices? _services;
    private int _disposed;

    public RunningServices()
        : this(null)
    {
    }

    private RunningServices(Action<ServicesOptions>? configure) => _configure = configure;

    public string DataFolder { get; } = Directory.CreateTempSubdirectory("ruvevezar-services-").FullName;

    public ServicesOptions Options { get; private set; } = null!;

    public GameServices Services => _services ?? throw new InvalidOperationException("The services have not been started.");

    /// <summary>A client for the services; relative addresses resolve against their base address.</summary>
    public HttpClient Http { get; private set; } = null!;

    public static async Task<RunningServices> StartAsync(Action<ServicesOptions>? configure = null)
    {
        var running = new RunningServices(configure);
        try
        {
            await running.InitializeAsync().ConfigureAwait(false);
        }
        catch
        {
            await running.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return running;
    }

    protected virtual void Configure(ServicesOptions options)
    {
    }

    public virtual async Task InitializeAsync()
    {
        var options = new ServicesOptions { DataDir = DataFolder, SigningKey = ScoreSigning.DemoKey };
        Configure(options);
        _configure?.Invoke(options);
        Options = options;
        _services = await GameServices.StartAsync(options).ConfigureAwait(false);
        Http = new HttpClient { BaseAddress = _services.BaseAddress };
    }

    /// <summary>The nickname stored for the profile of a ticket the services know, read from their own storage.</summary>
    public async Task<string?> StoredNicknameAsync(string ticket)
    {
        var profile = Services.Tickets.ProfileKeyOf(ticket) ?? throw new ArgumentException("The services do not know this ticket.", nameof(ticket));
        await using var store = await OpenStoreAsync().ConfigureAwait(false);
        return await store.GetNicknameAsync(profile, CancellationToken.None).ConfigureAwait(false);
    }

    /// <summary>How many scores are stored, and which of <paramref name="sessionIds"/> have none.</summary>
    public async Task<(long Count, HashSet<string> Missing)> StoredScoresAsync(IEnumerable<string> sessionIds)
    {
        await using var store = await OpenStoreAsync().ConfigureAwait(false);
        var missing = new HashSet<string>();
        foreach (var id in sessionIds)
            if (await store.FindScoreAsync(id, CancellationToken.None).ConfigureAwait(false) is null) missing.Add(id);
        return (await store.CountScoresAsync(CancellationToken.None).ConfigureAwait(false), missing);
    }

    /// <summary>The score stored under <paramref name="sessionId"/>, or null.</summary>
    public async Task<ScoreEntry?> FindScoreAsync(string sessionId)
    {
        await using var store = await OpenStoreAsync().ConfigureAwait(false);
        return await store.FindScoreAsync(sessionId, CancellationToken.None).ConfigureAwait(false);
    }

    private async Task<IScoreStore> OpenStoreAsync()
    {
        var store = ScoreStoreFactory.Create(Options.Db, DataFolder);
        await store.InitializeAsync(CancellationToken.None).ConfigureAwait(false);
        return store;
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        Http?.Dispose();
        if (_services is not null) await _services.DisposeAsync().ConfigureAwait(false);
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }

    Task IAsyncLifetime.DisposeAsync() => DisposeAsync().AsTask();
}
