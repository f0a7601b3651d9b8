/*
 * Checks the score post as it leaves the game: the mediator sends to a loopback server, and the
 * captured request is compared with what ScorePostReference builds from the same inputs. A post
 * test points a SessionScene at a server, sets kickScore where it matters, calls PostDataToServer
 * and runs frames until the server or the log shows the outcome. The session id and the timestamp
 * are not known beforehand, so tests read them back from the body and the query and feed them to
 * the reference. The hash tests need neither scene nor server and call GetSHA512_Managed directly.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Web;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Session;

public sealed class ScorePostTests : IDisposable
{
    /// <summary>
    /// Matches a version 4 UUID in lower case: the third group starts with 4 and the fourth with 8,
    /// 9, a or b.
    /// </summary>
    private static readonly Regex SessionId = new("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$");
    /// <summary>
    /// SHA-512 yields 512 bits, and at four bits per hex digit that is 128 digits.
    /// </summary>
    private static readonly Regex Hex128 = new("^[0-9a-f]{128}$");

    /// <summary>
    /// xUnit creates the class anew for each test case, so the request list starts empty; the
    /// Assert.Single calls on it depend on that.
    /// </summary>
    private readonly LoopbackHttpServer _server = LoopbackHttpServer.Start().Otherwise(HttpAnswer.Json("{\"status\":\"ok\"}"));

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Null leaves the preference unset, so the placeholder name or mail is expected; an empty
    /// string is a stored value and must be sent as it is. The quotes, backslashes and non-ASCII
    /// rows exercise escaping, and -6 exercises a minus sign.
    /// </summary>
    public static TheoryData<string?, string?, int> Players => new()
    {
        { null, null, 12 },
        { "kicker", null, 6 },
        { null, "k@example.com", 6 },
        { "kicker", "k@example.com", 0 },
        { "Jo \"The Boot\" O\\Neil", "jo\\@example.com", 18 },
        { "Zoë 🦘 张伟", "zoë@exämple.com", 24 },
        { "", "", -6 },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void The_post_carries_the_body_and_signature_of_the_wire_format(string? name, string? mail, int score)
    {
        using var s = new SessionScene(scoreUrl: _server.BaseAddress + "score", seed: p =>
        {
            if (name is not null) p.SetString("username", name);
            if (mail is not null) p.SetString("email", mail);
        });
        s.Rules.kickScore = score;
        // The timestamp has whole seconds, so the inclusive range from before to after still holds
        // when the second changes during the post.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        s.Mediator.PostDataToServer();
        // Waiting for the logged answer, not just for the request to arrive, ensures that the log
        // is complete for the checks at the end.
        s.RunUntil(() => s.Log_.Contains("{\"status\":\"ok\"}"), "the capturing server's answer");
        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var request = Assert.Single(_server.Requests);
        var expectName = name ?? "UserNameIsNotDefined";
        var expectMail = mail ?? "EmailIsNotDefined";
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/json", request.ContentType);
        var (path, ts, sign) = SplitAddress(request.Target);
        Assert.Equal("/score", path);
        Assert.InRange(long.Parse(ts), before, after);

        var sessionId = JsonDocument.Parse(request.Body).RootElement.GetProperty("user").GetProperty("sessionId").GetString()!;
        Assert.Matches(SessionId, sessionId);
        var body = ScorePostReference.Body(expectName, expectMail, sessionId, score);
        // Compared byte by byte without a byte order mark, so field order, spacing and escaping
        // all count, not just the parsed values.
        Assert.Equal(new UTF8Encoding(false).GetBytes(body), request.Body);
        Assert.Equal(ScorePostReference.Signature(expectName, expectMail, sessionId, score, BuildSettings.DemoSigningKey, ts), sign);
        Assert.Matches(Hex128, sign);

        Assert.Equal(expectName, s.Mediator.username);
        Assert.Equal(expectMail, s.Mediator.email);
        // The body is expected in the log word for word, while the signing key must not appear in
        // any line.
        Assert.Contains(body, s.Log_.Lines);
        Assert.DoesNotContain(s.Log_.Lines, l => l.Contains(BuildSettings.DemoSigningKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Control_characters_are_escaped_and_read_back_unchanged_while_the_signature_keeps_them_raw()
    {
        const string name = "tab\there\nline\u0001end";
        using var s = new SessionScene(scoreUrl: _server.BaseAddress + "score", seed: p => p.SetString("username", name));
        s.Mediator.PostDataToServer();
        s.RunUntil(() => _server.Requests.Count > 0, "the post");

        var request = Assert.Single(_server.Requests);
        var text = Encoding.UTF8.GetString(request.Body);
        // JSON forbids raw control characters inside strings; this check also rules out line
        // breaks between the fields.
        Assert.DoesNotContain(text, c => c < ' ');
        var user = JsonDocument.Parse(request.Body).RootElement.GetProperty("user");
        Assert.Equal(name, user.GetProperty("userName").GetString());
        var sessionId = user.GetProperty("sessionId").GetString()!;
        var (_, ts, sign) = SplitAddress(request.Target);
        // The signature covers the name before escaping, so the raw constant goes in. The score is
        // 0 because the test never sets kickScore.
        Assert.Equal(ScorePostReference.Signature(name, "EmailIsNotDefined", sessionId, 0, BuildSettings.DemoSigningKey, ts), sign);
    }

    [Fact]
    public void Two_matches_post_twice_with_different_session_ids_each_signed_for_itself()
    {
        using var s = new SessionScene(scoreUrl: _server.BaseAddress + "score");
        s.Rules.kickScore = 6;
        s.Mediator.PostDataToServer();
        // No frame runs between the two posts, so the first must have taken its 6 before
        // PostDataToServer returned; reading the score later would send 12 twice.
        s.Rules.kickScore = 12;
        s.Mediator.PostDataToServer();
        s.RunUntil(() => _server.Requests.Count == 2, "both posts");

        // The requests may arrive in either order, so they are sorted by score before they are
        // compared.
        var posts = _server.Requests.Select(r =>
        {
            var score = JsonDocument.Parse(r.Body).RootElement.GetProperty("user");
            var (_, ts, sign) = SplitAddress(r.Target);
            // The posted score is a JSON string inside a nested score object, hence GetString and
            // int.Parse rather than GetInt32.
            return (Id: score.GetProperty("sessionId").GetString()!, Score: int.Parse(score.GetProperty("score").GetProperty("score").GetString()!), ts, sign);
        }).OrderBy(p => p.Score).ToList();
        Assert.Equal([6, 12], posts.Select(p => p.Score));
        Assert.NotEqual(posts[0].Id, posts[1].Id);
        foreach (var p in posts)
            Assert.Equal(ScorePostReference.Signature("UserNameIsNotDefined", "EmailIsNotDefined", p.Id, p.Score, BuildSettings.DemoSigningKey, p.ts), p.sign);
    }

    [Fact]
    public void Without_a_score_address_the_request_fails_and_only_the_log_says_so()
    {
        using var s = new SessionScene(scoreUrl: "");
        s.Mediator.PostDataToServer();
        s.RunUntil(() => s.Log_.Entries.Any(e => e.Level == LogLevel.Error), "the failure");

        // Single also proves that the failure is logged as an error exactly once.
        var error = s.Log_.Entries.Single(e => e.Level == LogLevel.Error).Message;
        // With an empty address only the query is left, and the message quotes it; the check stops
        // at "?ts=" because the timestamp varies.
        Assert.StartsWith("Invalid address \"?ts=", error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_http_error_status_is_logged_as_its_status_line()
    {
        // Declared before the scene, so it is disposed after it and outlives any request the scene
        // still has out.
        using var refusing = LoopbackHttpServer.Start().Otherwise(HttpAnswer.Json("busy", 503));
        using var s = new SessionScene(scoreUrl: refusing.BaseAddress + "score");
        s.Mediator.PostDataToServer();
        s.RunUntil(() => s.Log_.Entries.Any(e => e.Level == LogLevel.Error), "the failure");

        Assert.Equal("HTTP/1.1 503 Service Unavailable", s.Log_.Entries.Single(e => e.Level == LogLevel.Error).Message);
    }

    /// <summary>
    /// The digests are written out rather than computed here, so a change of algorithm, letter case
    /// or text encoding shows up.
    /// </summary>
    [Theory]
    [InlineData("", "cf83e1357eefb8bdf1542850d66d8007d620e4050b5715dc83f4a921d36ce9ce47d0d13c5d85f2b0ff8318d2877eec2f63b931bd47417a81a538327af927da3e")]
    [InlineData("abc", "ddaf35a193617abacc417349ae20413112e6fa4e89a97ea20a9eeee64b55d39a2192992a274fc1a836ba3c23a3feebbd454d4423643ce80e2a9ac94fa54ca49f")]
    public void The_hash_is_standard_sha512_in_lower_case_hex(string text, string digest) =>
        Assert.Equal(digest, Mediator.GetSHA512_Managed(text));

    /// <summary>
    /// A surrogate pair counts as one character: "a🦘b" is four UTF-16 units but hashes as the three
    /// bytes of "a?b". Names that differ only in such characters therefore hash alike.
    /// </summary>
    [Theory]
    [InlineData("é", "?")]
    [InlineData("🦘", "?")]
    [InlineData("a🦘b", "a?b")]
    public void Every_character_outside_ascii_hashes_as_one_question_mark(string text, string ascii) =>
        Assert.Equal(Mediator.GetSHA512_Managed(ascii), Mediator.GetSHA512_Managed(text));

    /// <summary>
    /// Half of a surrogate pair, joined in at run time; attribute arguments are stored as UTF-8,
    /// which cannot hold it, so this case cannot become an InlineData row.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_hashes_as_one_question_mark() =>
        Assert.Equal(Mediator.GetSHA512_Managed("x?y"), Mediator.GetSHA512_Managed("x" + (char)0xD83E + "y"));

    /// <summary>
    /// Splits "/score?ts=5&amp;sign=ab" into "/score", "5" and "ab". The pattern fixes the order of
    /// the two parameters and allows no others, so an added parameter fails here before any
    /// signature is compared.
    /// </summary>
    private static (string Path, string Ts, string Sign) SplitAddress(string rawUrl)
    {
        var q = rawUrl.IndexOf('?');
        Assert.True(q > 0, "no query in " + rawUrl);
        var query = rawUrl[(q + 1)..];
        Assert.Matches("^ts=-?[0-9]+&sign=[^&]+$", query);
        var parts = HttpUtility.ParseQueryString(query);
        return (rawUrl[..q], parts["ts"]!, parts["sign"]!);
    }
}
