/*
 * Connects each address of the services to the endpoint class that answers it. Club content and
 * the API sit in two route groups, while the profile, health and metrics routes hang directly on
 * the server's root. Handlers are static lambdas that capture nothing: the endpoint they call is a
 * parameter, resolved from the container. The three posts mapped here each carry a body limit, an
 * audit label and a rate limit policy of their own; the GET routes mapped here carry none of
 * these.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Admin;
using RuvevEzarKicking.Services.Content;
using RuvevEzarKicking.Services.Leaderboard;
using RuvevEzarKicking.Services.Profile;
using RuvevEzarKicking.Services.Replays;
using RuvevEzarKicking.Services.Scores;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>Maps every service onto its path; the handlers come from the application's services.</summary>
internal static class ServiceRoutes
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var club = app.MapGroup(Folder(ServicePaths.ClubFolder));
        club.MapGet(ServicePaths.ConfigName, static (ContentEndpoint content) => content.Config());
        // The catch-all also takes names with slashes: a/b.png is looked up as pictures/a/b.png.
        club.MapGet(ServicePaths.PicturesFolderName + "{**name}",
            static (string name, ContentEndpoint content) => content.File("pictures/" + name));
        club.MapGet(ServicePaths.BonusFeedName, static (ContentEndpoint content) => content.File("BonusQuestions.xml"));
        club.MapGet(ServicePaths.RulesName, static (ContentEndpoint content) => content.File("rules.html"));

        var api = app.MapGroup(Folder(ServicePaths.ApiFolder));
        api.MapPost(ServicePaths.ScoreName, static (HttpContext context, ScoreEndpoint score) => score.HandleAsync(context))
            .WithMetadata(BodyLimit.Metadata)
            .Audited("score", "score post")
            .RequireRateLimiting(PostLimits.ScorePolicy);
        // Recordings have their own size limit, taken from the recording format instead of the one
        // the score and profile posts share.
        api.MapPost(ServicePaths.ReplayName, static (HttpContext context, ReplayEndpoint replay) => replay.HandleAsync(context))
            .WithMetadata(ReplayEndpoint.BodyLimit)
            .Audited("replay", "replay post")
            .RequireRateLimiting(PostLimits.ReplayPolicy);
        api.MapGet(ServicePaths.LeaderboardName,
            static (HttpContext context, LeaderboardEndpoint leaderboard) => leaderboard.HandleAsync(context));

        app.MapPost("/" + ServicePaths.Profile, static (HttpContext context, ProfileEndpoint profile) => profile.HandleAsync(context))
            .WithMetadata(BodyLimit.Metadata)
            .Audited("profile", "profile update")
            .RequireRateLimiting(PostLimits.ProfilePolicy);

        app.MapGet(OperationsPaths.Health, static (HttpContext context, HealthEndpoint health) => health.HandleAsync(context));
        app.MapGet(OperationsPaths.Metrics, static (ServiceMetrics metrics) => Results.Text(metrics.ToPrometheusText(), ServiceMetrics.ContentType));

        AdminRoutes.Map(app);
    }

    /// <summary>
    /// Gives a group prefix one leading slash and no trailing one: "x/y/" becomes "/x/y".
    /// </summary>
    private static string Folder(string path) => "/" + path.TrimEnd('/');
}
