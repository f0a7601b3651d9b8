using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Configuration;
using RuvevEzarKicking.Services.Content;
using RuvevEzarKicking.Services.Leaderboard;
using RuvevEzarKicking.Services.Profile;
using RuvevEzarKicking.Services.Scores;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>Maps every service onto its path.</summary>
internal sealed class ServiceRoutes(
    ContentLibrary content,
    IScoreStore store,
    TicketStore tickets,
    string signingKey,
    TimeProvider clock)
{
    private volatile byte[]? _config;

    /// <summary>The configuration document names this server, which is known only once it listens.</summary>
    public void UseBaseAddress(Uri baseAddress) => _config = ConfigDocument.Build(baseAddress, content.PictureTag());

    public void Map(WebApplication app)
    {
        var score = new ScoreEndpoint(store, signingKey, clock);
        var leaderboard = new LeaderboardEndpoint(store, clock);
        var profile = new ProfileEndpoint(store, tickets);

        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (Exception) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away; there is no one to answer.
            }
            catch (BadHttpRequestException e) when (!context.Response.HasStarted)
            {
                // The request itself is broken (e.g. its chunked body): the client's fault, not ours.
                context.Response.Clear();
                context.Response.StatusCode = e.StatusCode;
                await context.Response.WriteAsJsonAsync(new { error = "The request is malformed: " + e.Message });
            }
            catch (Exception e) when (!context.Response.HasStarted)
            {
                app.Logger.LogStorageFailure(e);
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                await context.Response.WriteAsJsonAsync(new { error = "The service cannot answer right now." });
            }
        });

        app.MapGet("/" + ServicePaths.Config, () => _config is { } doc
            ? Results.Bytes(doc, ContentLibrary.ContentTypeOf(ServicePaths.Config))
            : Results.StatusCode(StatusCodes.Status503ServiceUnavailable));
        app.MapGet("/" + ServicePaths.Pictures + "{**name}", (string name) => ServeContent("pictures/" + name));
        app.MapGet("/" + ServicePaths.BonusFeed, () => ServeContent("BonusQuestions.xml"));
        app.MapGet("/" + ServicePaths.Rules, () => ServeContent("rules.html"));
        app.MapPost("/" + ServicePaths.Score, score.HandleAsync);
        app.MapGet("/" + ServicePaths.Leaderboard, leaderboard.HandleAsync);
        app.MapPost("/" + ServicePaths.Profile, profile.HandleAsync);
    }

    private IResult ServeContent(string name) =>
        content.Find(name) is { } bytes
            ? Results.Bytes(bytes, ContentLibrary.ContentTypeOf(name))
            : Results.NotFound();
}
