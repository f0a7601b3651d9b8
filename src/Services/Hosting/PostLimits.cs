using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using RuvevEzarKicking.Services.Profile;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>
/// How often one client may post, per instance, with the framework's rate limiter: a fixed window
/// of a minute holds at most N posts of one client address and one identity together (the e-mail
/// address of a score post, the ticket of a profile update) and 60 N of one client address alone.
/// N = 0 lifts both limits. Every post counts, accepted or not; past the limit the answer is 429
/// with Retry-After, a problem like any other refusal.
/// </summary>
internal static class PostLimits
{
    public const string ScorePolicy = "score-posts";
    public const string ProfilePolicy = "profile-posts";
    /// <summary>A recording's upload counts as the score post it follows: the same limits, by its session.</summary>
    public const string ReplayPolicy = "replay-posts";

    /// <summary>The address-alone limit is this many times the limit of one identity: a household or a club's Wi-Fi shares an address.</summary>
    public const int AddressFactor = 60;

    public const string TooMany = "Too many posts from this address; try again later.";

    public static IServiceCollection AddPostLimits(this IServiceCollection services, ServicesOptions options)
    {
        var window = options.RateLimitWindow;
        int PerIdentity(string policy) => policy switch
        {
            ScorePolicy or ReplayPolicy => options.ScorePostsPerMinute,
            ProfilePolicy => options.ProfilePostsPerMinute,
            _ => 0,
        };
        // one shared partition for everything unlimited, so that it keeps no entry per client
        RateLimitPartition<string> Window(string key, int limit) => limit <= 0
            ? RateLimitPartition.GetNoLimiter("")
            : RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = limit,
                Window = window,
                QueueLimit = 0,
            });

        return services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // The address alone, across all of one kind of post.
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var policy = PolicyOf(context);
                var limit = policy is null ? 0 : PerIdentity(policy);
                return Window(policy + " " + ClientKey(context), limit <= 0 ? 0 : (int)Math.Min(int.MaxValue, (long)limit * AddressFactor));
            });
            foreach (var policy in new[] { ScorePolicy, ProfilePolicy, ReplayPolicy })
            {
                var limit = PerIdentity(policy);
                limiter.AddPolicy(policy, context =>
                    Window(ClientKey(context) + " " + (context.Features.Get<PostIdentity>()?.Key ?? ""), limit));
            }
            limiter.OnRejected = static (rejected, _) =>
            {
                var context = rejected.HttpContext;
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                    context.Response.Headers.RetryAfter =
                        Math.Max(1, (long)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return new ValueTask(Answers.Refuse(StatusCodes.Status429TooManyRequests, "rate_limited", TooMany).ExecuteAsync(context));
            };
        });
    }

    /// <summary>
    /// Before the limiter: finds who is posting. A score post's e-mail address is in its body, which
    /// is read here (within the body limit) and kept for the endpoint.
    /// </summary>
    public static async Task IdentifyAsync(HttpContext context, RequestDelegate next)
    {
        switch (PolicyOf(context))
        {
            case ScorePolicy:
                var body = BodyLimit.IsAnnouncedTooLarge(context) ? null : await BodyLimit.ReadAsync(context.Request, context.RequestAborted);
                var (sessionId, email) = PosterOf(body);
                context.Features.Set(new PostIdentity(email?.Trim().ToLowerInvariant() ?? ""));
                RequestAudit.Of(context)?.Identify(sessionId, email);
                break;
            case ReplayPolicy:
                var session = context.Request.Query["session"];
                context.Features.Set(new PostIdentity(session.Count == 1 ? session[0]?.ToLowerInvariant() ?? "" : ""));
                break;
            case ProfilePolicy:
                var tickets = context.Request.Headers[ProfileEndpoint.TicketHeader];
                context.Features.Set(new PostIdentity(tickets.Count == 1 ? TicketStore.Digest(tickets[0] ?? "") : ""));
                break;
        }
        await next(context);
    }

    private static string? PolicyOf(HttpContext context) =>
        context.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName;

    /// <summary>
    /// The client's address as the limits see it: an IPv6 client is its /64 network, which one
    /// subscriber usually holds whole.
    /// </summary>
    internal static string ClientKey(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is null)
            return "-";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    // Lenient: a body that is not a score document still posts, as nobody in particular.
    private static (string? SessionId, string? Email) PosterOf(byte[]? body)
    {
        if (body is null)
            return (null, null);
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("user", out var user) ||
                user.ValueKind != JsonValueKind.Object)
                return (null, null);
            string? Text(string name) =>
                user.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            var sessionId = Text("sessionId");
            // only a well-formed session id goes into the audit line
            return (Guid.TryParseExact(sessionId, "D", out _) ? sessionId : null, Text("userEmail"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return (null, null);
        }
    }

    private sealed record PostIdentity(string Key);
}
