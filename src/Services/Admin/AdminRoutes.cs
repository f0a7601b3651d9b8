/*
 * Registers the moderation page's files and its API, each as a route group with its own filter.
 * The page files are served without a token, since the browser must load the page before a
 * moderator can type one in. API calls are audited and pass the token check before they reach
 * AdminEndpoint, which does the work on the store.
 */
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using RuvevEzarKicking.Services.Hosting;

namespace RuvevEzarKicking.Services.Admin;

/// <summary>
/// The moderation page under /admin and the calls it makes under /admin/api, mapped only when a token
/// is configured: without one every path under /admin is unknown.
/// </summary>
internal static class AdminRoutes
{
    public const string PagePath = "/admin";
    public const string ApiPath = "/admin/api";

    /// <summary>
    /// Each name is both the embedded resource's name under "Admin/" and, except for admin.html,
    /// the last part of its path.
    /// </summary>
    private static readonly (string Name, string ContentType)[] PageFiles =
    [
        ("admin.html", "text/html; charset=utf-8"),
        ("admin.js", "text/javascript; charset=utf-8"),
        ("admin.css", "text/css; charset=utf-8"),
    ];

    public static void Map(IEndpointRouteBuilder app)
    {
        var access = app.ServiceProvider.GetRequiredService<AdminAccess>();
        if (!access.Enabled)
            return;

        var page = app.MapGroup(PagePath);
        foreach (var (name, contentType) in PageFiles)
        {
            // Read once while mapping, so requests are answered from memory and a missing resource
            // throws here instead of at a request.
            var bytes = ReadEmbedded(name);
            // The page answers /admin (and /admin/, which routing treats alike).
            page.MapGet(name == "admin.html" ? "" : "/" + name, () => Results.Bytes(bytes, contentType)).AddEndpointFilter(PageHeaders);
        }

        // The filter covers every route of this group, and returning without calling next keeps
        // the handler from running.
        var api = app.MapGroup(ApiPath).Audited("admin", "admin call").AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            // Set before the token check, so that refusals are not cached either.
            http.Response.Headers.CacheControl = "no-store";
            if (!access.Accepts(http.Request.Headers.Authorization))
            {
                // HTTP expects a 401 to name the scheme to use; admin.js reacts to the status
                // itself by signing out.
                http.Response.Headers.WWWAuthenticate = "Bearer";
                return Answers.Refuse(StatusCodes.Status401Unauthorized, "The admin token is missing or wrong.");
            }
            return await next(context);
        });
        // The two reads hand on RequestAborted, so a closed connection cancels them.
        api.MapGet("/leaderboard", static (AdminEndpoint admin, HttpContext c) => admin.LeaderboardAsync(c.RequestAborted));
        api.MapGet("/bans", static (AdminEndpoint admin, HttpContext c) => admin.BansAsync(c.RequestAborted));
        // The address is bound from the query string. It is nullable so that a missing one reaches
        // the handler, which answers with its own 400 text instead of failing in parameter
        // binding.
        api.MapPut("/bans", static (AdminEndpoint admin, string? email) => admin.BanAsync(email));
        api.MapDelete("/bans", static (AdminEndpoint admin, string? email) => admin.UnbanAsync(email));
        api.MapDelete("/scores/{sessionId}", static (AdminEndpoint admin, string sessionId) => admin.RemoveScoreAsync(sessionId));
        api.MapDelete("/players", static (AdminEndpoint admin, string? email) => admin.EraseAsync(email));
    }

    // The page runs only its own script and talks only to its own origin.
    private static async ValueTask<object?> PageHeaders(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var headers = context.HttpContext.Response.Headers;
        headers.CacheControl = "no-store";
        // Everything is denied first and then scripts, styles and fetches from this origin are
        // opened, so an inline script or an image added to the page would be blocked. The last
        // three directives do not fall back to default-src and have to be spelled out.
        headers.ContentSecurityPolicy = "default-src 'none'; script-src 'self'; style-src 'self'; connect-src 'self'; " +
                                        "base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        return await next(context);
    }

    private static byte[] ReadEmbedded(string name)
    {
        // An unknown resource name gives null, not an exception, hence the explicit throw.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Admin/" + name)
                           ?? throw new InvalidOperationException("The moderation page's " + name + " is not in the assembly.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
