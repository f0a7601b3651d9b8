/*
 * Sends seeded random requests over a raw socket, so that odd headers and paths reach the server
 * without HttpClient tidying them. One test posts profiles and compares the stored nickname before
 * and after each answer, which relies on the cases running one at a time. The other requests odd
 * paths and compares successful GET bodies with the set that KnownBodiesAsync gathers first. Both
 * use the class fixture's services, so stored state carries over from case to case.
 */
using System.Net;
using System.Text;
using RuvevEzarKicking.Services.Content;
using RuvevEzarKicking.Contract;

using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Services.Tests.Fuzz;

/// <summary>The profile post's ticket header and body, and odd paths on every GET.</summary>
public sealed class ProfileAndPathFuzzTests(FuzzedServices services) : IClassFixture<FuzzedServices>
{
    private const int Cases = 300;
    private string Host => services.Services.BaseAddress.Authority;

    /// <summary>
    /// Only the first entry equals the configured ticket exactly. HTTP drops spaces around a header
    /// value, so the padded ones may still be accepted, and the test demands success for the exact
    /// ticket only.
    /// </summary>
    private static readonly string[] Tickets =
    [
        FuzzedServices.Ticket, FuzzedServices.Ticket.ToUpperInvariant(), FuzzedServices.Ticket + " ", " " + FuzzedServices.Ticket,
        FuzzedServices.Ticket[..^1], "", "null", "%00", new string('t', 20_000), "t\u00e9\u00ff", FuzzedServices.Ticket + ", x",
    ];

    [Theory]
    [InlineData(8501)]
    public async Task Profile_posts_with_odd_tickets_and_bodies_change_the_nickname_only_when_accepted(int seed)
    {
        var random = new Random(seed);
        var path = "/" + ServicePaths.Profile;
        for (var i = 0; i < Cases; i++)
        {
            // The number makes each nickname new, so one left by an earlier case cannot pass for
            // this one.
            var nickname = "Nick" + i;
            var valid = Encoding.UTF8.GetBytes("{\"Entry\":[{\"Key\":\"nick\",\"Value\":\"" + nickname + "\"}]}");
            // A third of the bodies are valid, a third are damaged bytes, and the rest are random
            // JSON, either as the nickname's value or as the whole document.
            var body = random.Next(3) switch
            {
                0 => valid,
                1 => ByteMutator.Mutate(valid, random),
                _ => Encoding.UTF8.GetBytes(random.Next(2) == 0
                    ? "{\"Entry\":[{\"Key\":\"nick\",\"Value\":" + RandomJson.Value(random) + "}]}"
                    : RandomJson.Value(random)),
            };
            var headers = new List<string> { "Content-Type: application/json", $"Content-Length: {body.Length}" };
            // A quarter of the posts carry no ticket, a quarter carry two and half carry one.
            var ticketCount = random.Next(4) switch { 0 => 0, 1 => 2, _ => 1 };
            for (var t = 0; t < ticketCount; t++)
                headers.Add("X-Kestova-Ticket: " + Tickets[random.Next(Tickets.Length)]);
            headers = [.. headers.OrderBy(_ => random.Next())];
            var before = await services.NicknameAsync();

            var answer = await RawHttp.SendAsync(services.Services.BaseAddress, RawHttp.Request("POST", path, Host, headers, body));

            var context = $"seed {seed} case {i}: [{string.Join(" | ", headers).Replace(new string('t', 20_000), "t*20000")}] {Encoding.UTF8.GetString(body[..Math.Min(body.Length, 300)])}";
            Assert.True(answer.Status is 200 or (>= 400 and < 500), $"{context}: answered {answer.Status}");
            var after = await services.NicknameAsync();
            // Random JSON may hold some other acceptable nickname, so a 200 only proves here that
            // one is stored.
            if (answer.Status == 200)
                Assert.NotNull(after);
            else
                Assert.True(before == after, $"{context}: refused with {answer.Status} yet the nickname went {before} -> {after}");
            // The reference check picks the cases that drew the untouched array, so the valid arm
            // must keep returning that same instance.
            if (ReferenceEquals(body, valid) && ticketCount == 1 && headers.Contains("X-Kestova-Ticket: " + FuzzedServices.Ticket))
                Assert.True(answer.Status == 200 && after == nickname, $"{context}: a valid post answered {answer.Status}");
        }
    }

    private static readonly string[] Prefixes =
    [
        ServicePaths.Pictures, ServicePaths.Pictures + "splash/", ServicePaths.Config, ServicePaths.Leaderboard,
        ServicePaths.BonusFeed, ServicePaths.Rules, "shared/Orrin/ruvevezar/", "", ServicePaths.Score, ServicePaths.Profile,
    ];

    /// <summary>
    /// Holds path traversal in plain, encoded and doubly encoded form: "%252e%252e" decodes once to
    /// "%2e%2e". "%62all.png" decodes to "ball.png", so it can rightly get a 200.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "..", ".", "%2e%2e", "%2E%2E%2F", "%2F", "%5C", "\\", "%00", "ball.png", "config.json", "1.jpg", "%62all.png",
        "BALL.PNG", "é", "%C3%28", "%FF", "~", "*", ";x", "?x=1&x=2", "?ts=1&sign=2", "//", new string('n', 300),
        new string('n', 9000), "..%2f..%2f..%2fetc%2fpasswd", "%252e%252e", "a b", "<script>",
    ];

    [Theory]
    [InlineData(8601)]
    public async Task Odd_paths_are_answered_without_a_server_error_and_only_with_shipped_content(int seed)
    {
        var known = await KnownBodiesAsync();
        var random = new Random(seed);
        string[] methods = ["GET", "GET", "GET", "HEAD", "PUT", "DELETE", "OPTIONS"];
        for (var i = 0; i < Cases; i++)
        {
            // Up to three pieces are joined with a slash or with nothing, so ".." and "ball.png"
            // give "../ball.png" or "..ball.png".
            var path = "/" + Prefixes[random.Next(Prefixes.Length)] +
                       string.Join(random.Next(2) == 0 ? "/" : "", Enumerable.Range(0, random.Next(0, 4)).Select(_ => Pieces[random.Next(Pieces.Length)]));
            var method = methods[random.Next(methods.Length)];

            // A bare space would split the request line into extra parts, so it alone is encoded.
            var answer = await RawHttp.SendAsync(services.Services.BaseAddress, RawHttp.Request(method, path.Replace(" ", "%20"), Host, []));

            var context = $"seed {seed} case {i}: {method} {(path.Length > 300 ? path[..300] + "..." : path)}";
            Assert.True(answer.Status is 200 or (>= 400 and < 500), $"{context}: answered {answer.Status}");
            // HEAD answers carry no body, and the leaderboard depends on stored scores, so neither
            // is compared.
            if (answer.Status == 200 && method == "GET" && !path.Contains(ServicePaths.Leaderboard, StringComparison.Ordinal))
                Assert.True(known.Contains(Convert.ToHexString(answer.Body)), $"{context}: answered 200 with something not shipped");
        }
    }

    private async Task<HashSet<string>> KnownBodiesAsync()
    {
        var known = new HashSet<string>();
        // Bodies are kept as hex strings because a set of byte arrays would compare references and
        // not contents.
        foreach (var name in ContentLibrary.LoadEmbedded().Names)
            known.Add(Convert.ToHexString(ContentLibrary.LoadEmbedded().Find(name)!));
        known.Add(Convert.ToHexString(await services.Http.GetByteArrayAsync(services.Services.ConfigUrl)));
        Assert.True(known.Count > 10);
        return known;
    }
}
