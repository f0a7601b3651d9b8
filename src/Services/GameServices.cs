using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Configuration;
using RuvevEzarKicking.Services.Content;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Profile;
using RuvevEzarKicking.Services.Scores;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services;

/// <summary>The running services: configuration, pictures, score, leaderboard, profile and bonus feed.</summary>
public sealed class GameServices : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private GameServices(WebApplication app, Uri baseAddress, IScoreStore store, TicketStore tickets)
    {
        _app = app;
        Addresses = ServiceAddresses.At(baseAddress);
        Store = store;
        Tickets = tickets;
    }

    /// <summary>The server's base address, ending in '/'.</summary>
    public Uri BaseAddress => Addresses.BaseAddress;

    /// <summary>Every service's address on this server, for a game to be pointed at.</summary>
    public ServiceAddresses Addresses { get; }

    public string ConfigUrl => Addresses.ConfigUrl;

    public string ScoreUrl => Addresses.ScoreUrl;

    public string LeaderboardUrl => Addresses.LeaderboardUrl;

    /// <summary>The profile service's address; requests go to its path <see cref="ServicePaths.Profile"/>.</summary>
    public string ProfileServiceUrl => Addresses.ProfileServiceUrl;

    public string BonusFeedUrl => Addresses.BonusFeedUrl;

    /// <summary>The tickets the profile service accepts; the host may add more while running.</summary>
    public TicketStore Tickets { get; }

    internal IScoreStore Store { get; }

    internal Replays.ReplayVerifier Replays => _app.Services.GetRequiredService<Replays.ReplayVerifier>();

    public static async Task<GameServices> StartAsync(ServicesOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var signingKeys = SigningKeys.Resolve(options);
        var dataDir = options.ResolveDataDir();
        Directory.CreateDirectory(dataDir);
        var tickets = new TicketStore();
        foreach (var ticket in options.Tickets.Where(t => !string.IsNullOrEmpty(t)))
            tickets.Add(ticket);

        // The store opens (file, schema, warm statements) and the club's content loads while the host is built beside them.
        var opening = Task.Run(() => OpenStoreAsync(options, dataDir, ct), ct);
        var content = Task.Run(ContentLibrary.LoadEmbedded, ct);
        WebApplication app;
        try
        {
            app = Build(options, signingKeys, tickets, opening, content);
        }
        catch
        {
            await DisposeOpenedAsync(opening);
            throw;
        }
        try
        {
            await opening;
            var store = app.Services.GetRequiredService<IScoreStore>();
            app.UseTrustedProxies(options.TrustedProxies);
            var auditor = app.Services.GetRequiredService<RequestAuditor>();
            app.Use(auditor.AroundAsync);
            app.UseExceptionHandler();
            // Answers with no body of their own (no such path, a wrong method) become problems too.
            app.UseStatusCodePages();
            app.UseRouting();
            app.Use(RequestAuditor.MarkAsync);
            app.Use(PostLimits.IdentifyAsync);
            app.UseRateLimiter();
            ServiceRoutes.Map(app);
            foreach (var url in (options.UrlsAtListen?.Invoke() ?? options.Urls).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                app.Urls.Add(url);
            // The endpoints are made (answer code, filters, the JSON settings of their answers) beside
            // the server's start, instead of within the first request, which the game waits for.
            var endpoints = Task.Run(() => MakeEndpoints(app), ct);
            // both finish before the application can be disposed; a failed start is the one reported
            await Task.WhenAll(app.StartAsync(ct), endpoints);

            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
                .Addresses.First();
            var baseAddress = app.Services.GetRequiredService<PublishedConfig>().Publish(bound);
            app.Services.GetRequiredService<ILogger<GameServices>>().LogInformation(
                "RuvevEzar services on {BaseAddress} with {Store} storage", baseAddress, ScoreStoreFactory.Describe(store));
            return new GameServices(app, baseAddress, store, tickets);
        }
        catch
        {
            // The container owns the store: disposing the application closes it too.
            await app.DisposeAsync();
            throw;
        }
    }

    private static WebApplication Build(ServicesOptions options, SigningKeyRing signingKeys, TicketStore tickets,
        Task<IScoreStore> opening, Task<ContentLibrary> content)
    {
        // Nothing of the host's defaults is used (no configuration files, environment or secrets), so none is read.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        if (options.LogSink is { } sink)
            builder.Logging.AddProvider(new ForwardingLoggerProvider(sink));
        else
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.QuietLogging ? LogLevel.Warning : LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.AddServerHeader = false);
        builder.Services.AddRoutingCore();
        builder.Services.AddGameServices(options, signingKeys, tickets, opening, content);

        return builder.Build();
    }

    private static void MakeEndpoints(IEndpointRouteBuilder routes)
    {
        foreach (var source in routes.DataSources)
            _ = source.Endpoints;
    }

    private static async Task<IScoreStore> OpenStoreAsync(ServicesOptions options, string dataDir, CancellationToken ct)
    {
        var created = ScoreStoreFactory.Create(options.Db, dataDir, options.Clock);
        var store = options.StoreWrapper?.Invoke(created) ?? created;
        try
        {
            await store.InitializeAsync(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    private static async Task DisposeOpenedAsync(Task<IScoreStore> opening)
    {
        try
        {
            await (await opening).DisposeAsync();
        }
        catch (Exception)
        {
            // the host failed to build; that is the failure to report
        }
    }

    /// <summary>Completes when the host is asked to stop (Ctrl+C in the standalone program).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _app.StopAsync(ct);
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
