/*
 * Starts a service in process for each test, sends it posts it must refuse or accept, and reads
 * back what it logged. The LogSink option puts log lines into _lines; AuditLines picks those
 * starting with "Refused ", Fields splits one into its values, and AssertNothingSecret searches it
 * for key, ticket, address and signature. xUnit makes a new instance per test and awaits
 * InitializeAsync first, so a test finds no lines but its own and may count them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Profile;
using RuvevEzarKicking.Services.Tests.Fuzz;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>Every refused post is one audit line with its reason and client, and nothing secret or personal in clear.</summary>
public sealed partial class AuditTests : IAsyncLifetime
{
    private const string Key = "AuditSigningKey-0123456789abcdefghijklmn";
    private const string Ticket = "audit-ticket-0123456789";
    /// <summary>
    /// Mixed case and a +tag help to spot an address that was logged lower-cased or in part.
    /// </summary>
    private const string Email = "Audit.Person+tag@example.com";

    /// <summary>
    /// A concurrent queue, because the service may log from its own threads while a test reads.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _lines = new();
    private InProcessServices _services = null!;

    public async Task InitializeAsync() => _services = await InProcessServices.StartAsync(new ServicesOptions
    {
        SigningKey = Key,
        Tickets = [Ticket],
        LogSink = (level, line) => _lines.Enqueue((level, line)),
    });

    public async Task DisposeAsync() => await _services.DisposeAsync();

    private string ScoreUrl => _services.Services.ScoreUrl;

    private static HttpRequestMessage Post(string address, string body) =>
        new(HttpMethod.Post, address) { Content = new StringContent(body, new UTF8Encoding(false), "application/json") };

    /// <summary>
    /// A null ticket leaves the header out, which is a different request from one with a wrong
    /// ticket.
    /// </summary>
    private static HttpRequestMessage Profile(string? ticket, string body)
    {
        var request = Post(ServicePaths.Profile, body);
        if (ticket is not null) request.Headers.TryAddWithoutValidation(ProfileEndpoint.TicketHeader, ticket);
        return request;
    }

    /// <summary>
    /// The nickname goes in unescaped, so it must hold nothing that JSON would need escaped.
    /// </summary>
    private static string Nick(string nickname) => "{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":\"" + nickname + "\" } ]}";

    /// <summary>Each case: the request, and what its line says (status, reason, whether the session id is known).</summary>
    private static readonly Dictionary<string, (Func<ScorePost, string, HttpRequestMessage> Build, int Status, string Reason, bool Session)> Cases = new()
    {
        ["forged signature"] = ((p, url) => p.Request(url, "Forger-0123456789abcdefghijklmnopqrstuvw"), 401, "signature", true),
        ["no signature"] = ((p, url) => Post(url + "?ts=" + p.Timestamp, p.Body), 401, "no_signature", true),
        ["stale timestamp"] = ((p, url) => (p with { Timestamp = p.Timestamp - 1000 }).Request(url, Key), 401, "timestamp", true),
        ["not JSON"] = ((p, url) => Post(p.Address(url, Key), "user=" + Email), 400, "malformed", false),
        ["beyond one match"] = ((p, url) => (p with { Score = 30 }).Request(url, Key), 422, "implausible", true),
        ["oversized"] = ((p, url) => Post(p.Address(url, Key), p.Body + new string(' ', 17 * 1024)), 413, "too_large", false),
        ["unknown ticket"] = ((_, _) => Profile("not-" + Ticket, Nick("Kicker")), 401, "ticket", false),
        ["no ticket"] = ((_, _) => Profile(null, Nick("Kicker")), 401, "ticket", false),
        ["nickname too long"] = ((_, _) => Profile(Ticket, Nick(new string('n', 65))), 400, "nickname_too_long", false),
        ["profile without a nickname"] = ((_, _) => Profile(Ticket, "{\"email\":\"" + Email + "\"}"), 400, "malformed", false),
    };

    /// <summary>
    /// Passes the names, not the delegates: xUnit can list and run plain strings one by one, and an
    /// entry added to Cases becomes a test by itself.
    /// </summary>
    public static TheoryData<string> Refusals => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_post_is_one_line_with_reason_client_and_session_and_no_secret(string why)
    {
        // The stale case moves the timestamp back by 1000 and then uses the right key, so the
        // reason must be the timestamp; the score of 30 is one above what a match can reach.
        var (build, status, reason, session) = Cases[why];
        var post = ScorePost.New("Auditee", Email, 3);
        using var request = build(post, ScoreUrl);
        var sent = request.RequestUri!.ToString();

        using var answer = await _services.Http.SendAsync(request);

        Assert.Equal(status, (int)answer.StatusCode);
        var line = Assert.Single(AuditLines());
        Assert.Equal(LogLevel.Warning, line.Level);
        var fields = Fields(line.Line);
        Assert.Equal((status.ToString(), reason, "127.0.0.1"), (fields["status"], fields["reason"], fields["client"]));
        Assert.Equal(session ? post.SessionId : "-", fields["session"]);
        // An address the service could read appears as 16 lower-case hex digits, otherwise the
        // field is "-".
        Assert.Matches(session ? "^[0-9a-f]{16}$" : "^-$", fields["email_hmac"]);
        AssertNothingSecret(line.Line, post, sent);
    }

    [Fact]
    public async Task The_same_address_hashes_alike_in_any_case_and_another_address_does_not()
    {
        async Task<string> HashOfRefusalAsync(string email)
        {
            using var answer = await _services.Http.SendAsync(ScorePost.New("Auditee", email, 3).Request(ScoreUrl, "Forger-0123456789abcdefghijklmnopqrstuvw"));
            // The posts here use a wrong key, so each one leaves a line, and the queue's order
            // makes the last line the newest.
            return Fields(AuditLines().Last().Line)["email_hmac"];
        }

        var first = await HashOfRefusalAsync(Email);
        var again = await HashOfRefusalAsync(Email.ToUpperInvariant());
        var other = await HashOfRefusalAsync("someone.else@example.com");

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public async Task A_broken_chunked_body_refused_by_the_server_is_audited_too()
    {
        var post = ScorePost.New("Auditee", Email, 3);
        var uri = new Uri(post.Address(ScoreUrl, Key));
        // A chunk must open with its size in hex, and "zz" is none, so the framing breaks although
        // the address carries a proper signature. HttpClient would not send this, hence RawHttp.
        var body = Encoding.ASCII.GetBytes("zz\r\n" + post.Body + "\r\n0\r\n\r\n");

        var answer = await RawHttp.SendAsync(_services.Services.BaseAddress, RawHttp.Request("POST", uri.PathAndQuery, uri.Authority,
            ["Content-Type: application/json", "Transfer-Encoding: chunked"], body));

        Assert.Equal(400, answer.Status);
        var line = Assert.Single(AuditLines());
        Assert.Equal("malformed", Fields(line.Line)["reason"]);
        AssertNothingSecret(line.Line, post, uri.ToString());
    }

    [Fact]
    public async Task Accepted_posts_and_other_paths_leave_no_audit_line()
    {
        using var score = await _services.Http.SendAsync(ScorePost.New("Auditee", Email, 3).Request(ScoreUrl, Key));
        using var profile = await _services.Http.SendAsync(Profile(Ticket, Nick("Kicker")));
        using var missing = await _services.Http.GetAsync("ruvevezar/api/nothing?email=" + Uri.EscapeDataString(Email));
        using var leaderboard = await _services.Http.GetAsync(_services.Services.LeaderboardUrl);

        // Checks the outcomes first: an empty log proves little if a request went wrong in some
        // other way.
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.NotFound, HttpStatusCode.OK),
            (score.StatusCode, profile.StatusCode, missing.StatusCode, leaderboard.StatusCode));
        Assert.Empty(AuditLines());
    }

    private List<(LogLevel Level, string Line)> AuditLines() => [.. _lines.Where(l => l.Line.StartsWith("Refused ", StringComparison.Ordinal))];

    /// <summary>The line's name=value fields; the detail, last, is the rest of the line.</summary>
    private static Dictionary<string, string> Fields(string line)
    {
        // The detail is cut off first because it may hold spaces and '=': "status=400 reason=x
        // detail=a b=c" gives status, reason and the detail "a b=c", with no field b.
        var at = line.IndexOf(" detail=", StringComparison.Ordinal);
        Assert.True(at > 0, line);
        // ToDictionary throws on a repeated name, so a line that gives a field twice fails the
        // test.
        var fields = FieldPattern().Matches(line[..at]).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        fields["detail"] = line[(at + " detail=".Length)..];
        return fields;
    }

    private static void AssertNothingSecret(string line, ScorePost post, string sentAddress)
    {
        // The first 16 digits suffice to catch a signature that was logged in shortened form.
        var forbidden = new List<string> { Key, Ticket, Email, Email.ToLowerInvariant(), "Audit.Person", "example.com", "sign=", post.Sign(Key)[..16] };
        var query = sentAddress.Contains('?') ? sentAddress[(sentAddress.IndexOf('?') + 1)..] : "";
        // The sent signature can differ from post.Sign(Key), as the forged one does, so its first
        // 16 digits are forbidden too: "sign=" fills positions 0 to 4, the digits 5 to 20. The
        // length test keeps the slice within the text.
        foreach (var part in query.Split('&').Where(p => p.StartsWith("sign=", StringComparison.Ordinal) && p.Length > 21))
            forbidden.Add(part[5..21]);
        foreach (var text in forbidden)
            Assert.DoesNotContain(text, line, StringComparison.OrdinalIgnoreCase);
    }

    [GeneratedRegex(@"(\w+)=(\S+)")]
    private static partial Regex FieldPattern();
}
