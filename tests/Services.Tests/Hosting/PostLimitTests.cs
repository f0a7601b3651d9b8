/*
 * Tests the limits on score and profile posts by sending posts until one is refused. Score posts
 * are counted by address and e-mail, profile posts by address and ticket, and the two kinds do not
 * share a count. All posts of a test come from the same address, so only the e-mail or ticket
 * tells the counts apart. Each test starts its own services, and with them its counts begin at
 * zero.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Profile;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>
/// The post limits: N posts for one address and identity, 60 N for the address alone, then 429.
/// The window is an hour long here, so no post of a test can fall into the next one.
/// </summary>
public sealed class PostLimitTests
{
    private const string Key = "LimitSigningKey-0123456789abcdefghijklmn";
    private const string Ticket = "limit-ticket";
    private const string OtherTicket = "other-limit-ticket";

    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// A limit of 0 means none, so a test that leaves out profilePosts does not limit profile
    /// updates.
    /// </summary>
    private Task<InProcessServices> StartAsync(int scorePosts, int profilePosts = 0) =>
        InProcessServices.StartAsync(new ServicesOptions
        {
            SigningKey = Key,
            Tickets = [Ticket, OtherTicket],
            ScorePostsPerMinute = scorePosts,
            ProfilePostsPerMinute = profilePosts,
            RateLimitWindow = TimeSpan.FromHours(1),
            LogSink = (_, line) => _lines.Enqueue(line),
        });

    /// <summary>
    /// Each call makes a new post with its own session, so a repeated e-mail is not refused as a
    /// duplicate. Another key than the services' makes the post a forged one.
    /// </summary>
    private static async Task<HttpResponseMessage> ScoreAsync(InProcessServices services, string email, string? key = null) =>
        await services.Http.SendAsync(ScorePost.New("Limited", email, 2).Request(services.Services.ScoreUrl, key ?? Key));

    private static async Task<HttpStatusCode> ProfileAsync(InProcessServices services, string ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, ServicePaths.Profile)
        {
            Content = new StringContent("{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":\"Kicker\" } ]}", new UTF8Encoding(false), "application/json"),
        };
        request.Headers.TryAddWithoutValidation(ProfileEndpoint.TicketHeader, ticket);
        using var answer = await services.Http.SendAsync(request);
        return answer.StatusCode;
    }

    [Fact]
    public async Task Past_N_posts_of_one_address_and_e_mail_the_answer_is_429_with_retry_after_and_nothing_is_stored()
    {
        await using var services = await StartAsync(scorePosts: 3);

        var statuses = new List<HttpStatusCode>();
        // Two good posts and the forged one use up the limit of 3, so the fourth, with the e-mail
        // in other letters, is the first to be refused.
        for (var i = 0; i < 2; i++)
            statuses.Add((await ScoreAsync(services, "same@example.com")).StatusCode);
        // a forged post counts as well: guessing costs posts
        using var forged = await ScoreAsync(services, "same@example.com", "Forger-0123456789abcdefghijklmnopqrstuvw");
        // the same address in other letters is the same player
        using var refused = await ScoreAsync(services, "Same@Example.com");
        // Sent after the refusal to show that another e-mail has its own count; the address is
        // still far below its total of 180.
        using var otherEmail = await ScoreAsync(services, "other@example.com");

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal(HttpStatusCode.Unauthorized, forged.StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        var retryAfter = Assert.Single(refused.Headers.GetValues("Retry-After"));
        // Whole seconds, at least 1 so that a client does not retry at once, and at most the 3600
        // of the window.
        Assert.InRange(int.Parse(retryAfter, System.Globalization.CultureInfo.InvariantCulture), 1, 3600);
        Assert.Equal("application/problem+json", refused.Content.Headers.ContentType?.MediaType);
        using var problem = JsonDocument.Parse(await refused.Content.ReadAsStringAsync());
        Assert.Equal("Too many posts from this address; try again later.", problem.RootElement.GetProperty("detail").GetString());
        Assert.Equal(HttpStatusCode.OK, otherEmail.StatusCode);
        // The two good posts and the one from the other e-mail; neither the forged nor the refused
        // one is stored.
        Assert.Equal(3, await services.Services.Store.CountScoresAsync(CancellationToken.None));
        var line = Assert.Single(_lines, l => l.Contains("reason=rate_limited", StringComparison.Ordinal));
        Assert.Contains("status=429", line);
        // The log names the player only by session and a keyed hash of 16 hex digits; the next
        // check makes sure the e-mail itself is not in the line.
        Assert.Matches("session=[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12} email_hmac=[0-9a-f]{16} ", line);
        Assert.DoesNotContain("example.com", line, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task One_address_may_post_60_N_times_in_all_whatever_the_e_mail_addresses()
    {
        await using var services = await StartAsync(scorePosts: 1);

        var accepted = 0;
        // Each e-mail is used once and so stays within its own limit of 1. Only the total for the
        // address, 60 times 1, can refuse the next post, although its e-mail is new.
        for (var i = 0; i < 60; i++)
        {
            using var answer = await ScoreAsync(services, $"player{i}@example.com");
            if (answer.StatusCode == HttpStatusCode.OK) accepted++;
        }
        using var past = await ScoreAsync(services, "player-new@example.com");

        Assert.Equal(60, accepted);
        Assert.Equal(HttpStatusCode.TooManyRequests, past.StatusCode);
        // The address is used up for score posts only; a profile update from it still gets
        // through.
        Assert.Equal(HttpStatusCode.OK, await ProfileAsync(services, Ticket));
    }

    [Fact]
    public async Task Profile_updates_have_their_own_limit_per_ticket()
    {
        // The limits differ so that a mix-up would show: the third update is over 2, while the
        // other ticket and the single score post still have their own counts free.
        await using var services = await StartAsync(scorePosts: 1, profilePosts: 2);

        var first = await ProfileAsync(services, Ticket);
        var second = await ProfileAsync(services, Ticket);
        var third = await ProfileAsync(services, Ticket);
        var otherTicket = await ProfileAsync(services, OtherTicket);
        using var score = await ScoreAsync(services, "scorer@example.com");

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK, HttpStatusCode.OK),
            (first, second, third, otherTicket, score.StatusCode));
    }

    [Fact]
    public async Task With_no_limit_every_post_gets_through()
    {
        await using var services = await StartAsync(scorePosts: 0, profilePosts: 0);

        var statuses = new List<HttpStatusCode>();
        // 80 rounds go past 60, the total an address would have at the smallest limit of 1, so a 0
        // treated as a low limit would be noticed.
        for (var i = 0; i < 80; i++)
        {
            using var answer = await ScoreAsync(services, "same@example.com");
            statuses.Add(answer.StatusCode);
            statuses.Add(await ProfileAsync(services, Ticket));
        }

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
    }
}
