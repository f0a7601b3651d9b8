using Microsoft.Extensions.DependencyInjection;
using RuvevEzarKicking.Services.Admin;
using RuvevEzarKicking.Services.Configuration;
using RuvevEzarKicking.Services.Content;
using RuvevEzarKicking.Services.Leaderboard;
using RuvevEzarKicking.Services.Profile;
using RuvevEzarKicking.Services.Replays;
using RuvevEzarKicking.Services.Scores;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Hosting;

internal static class ServiceRegistrations
{
    /// <summary>
    /// Everything the endpoints are built from; the container owns (and disposes) the score store,
    /// which <paramref name="opening"/> opens beside the host's build and which is asked for only once it is open;
    /// the club's content comes the same way from <paramref name="content"/>.
    /// </summary>
    public static IServiceCollection AddGameServices(this IServiceCollection services, ServicesOptions options,
        SigningKeyRing signingKeys, TicketStore tickets, Task<IScoreStore> opening, Task<ContentLibrary> content)
    {
        services.AddSingleton(options);
        services.AddSingleton(options.Clock);
        services.AddSingleton(tickets);
        services.AddSingleton(signingKeys);
        services.AddSingleton(MatchRules.Of(options));
        services.AddSingleton(_ => content.GetAwaiter().GetResult());
        services.AddSingleton(_ => opening.GetAwaiter().GetResult());
        services.AddSingleton<PublishedConfig>();
        services.AddSingleton<ContentEndpoint>();
        services.AddSingleton<ScoreEndpoint>();
        services.AddSingleton<LeaderboardEndpoint>();
        services.AddSingleton<ReplayVerifier>();
        // started with the host (it takes up the recordings an earlier run left) and stopped with it
        services.AddHostedService(provider => provider.GetRequiredService<ReplayVerifier>());
        services.AddSingleton<ReplayEndpoint>();
        services.AddSingleton<ProfileEndpoint>();
        services.AddSingleton<HealthEndpoint>();
        services.AddMetrics();
        services.AddSingleton<ServiceMetrics>();
        services.AddSingleton<RequestAuditor>();
        services.AddPostLimits(options);
        services.AddTrustedProxies(options.TrustedProxies);
        services.AddSingleton(AdminAccess.Resolve(options.AdminToken, options.AdminTokenFile));
        services.AddSingleton<AdminEndpoint>();
        services.AddProblemDetails();
        services.AddExceptionHandler<ServiceExceptionHandler>();
        return services;
    }
}
