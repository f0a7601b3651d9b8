/*
 * Sends damaged score posts to a running service and checks how it answers. The seeded tests
 * follow one path: draw fields from a Random, build the document with SignedScore, spoil a part of
 * the request, sign it, and hand it to services.PostScoreAsync with a label naming seed and case.
 * The spoiled part is the body's bytes, its JSON values, the query string or the content type; two
 * further tests take the clock distance and the size. The three 300-case loops finish by reading
 * the leaderboard, because a stored odd value may do its harm there and not in its own post.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Services.Tests.Fuzz;

/// <summary>
/// Damaged score posts: every answer is a 200 or a clear 4xx, never a 5xx, and only a 200 stores a score.
/// </summary>
public abstract class ScorePostFuzzTests(FuzzedServices services)
{
    private const int Cases = 300;
    /// <summary>
    /// Covers JSON escaping, SQL quoting, emptiness and the signature's ASCII folding:
    /// SignedScore.Sign turns both "名前" and "😀⚽" into "??".
    /// </summary>
    private static readonly string[] Names = ["Kicker", "Zoë", "名前", "😀⚽", "a\"b\\c", "", "x' OR '1'='1"];

    /// <summary>
    /// The seed fixes name, email and score, but the session id is new on each call. Scores run
    /// from -3 to 39, since Next excludes its upper bound.
    /// </summary>
    private static (string Name, string Email, string Session, string Score) Fields(Random random) =>
        (Names[random.Next(Names.Length)], "p" + random.Next(1000) + "@example.com", Guid.NewGuid().ToString("D"),
            // on both sides of what one match can reach (0 to 29)
            random.Next(-3, 40).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static string Shorten(string text) => text.Length <= 400 ? text : text[..400] + "...";

    /// <summary>
    /// Sends the bytes exactly as given, so broken UTF-8 from a mutation reaches the server
    /// unrepaired.
    /// </summary>
    private static ByteArrayContent Json(byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    [SkippableTheory]
    [InlineData(8101)]
    public async Task Byte_wise_damaged_posts_are_answered_without_a_server_error(int seed)
    {
        Skip.If(services.SkipReason is not null, services.SkipReason);
        var random = new Random(seed);
        for (var i = 0; i < Cases; i++)
        {
            var (name, email, session, score) = Fields(random);
            var valid = Encoding.UTF8.GetBytes(SignedScore.Document(name, email, session, score).ToJsonString());
            // The signature below covers the undamaged fields. A mutation outside the signed
            // texts, such as in the "valid" member, therefore keeps a matching signature, while
            // one inside them makes it differ.
            var body = ByteMutator.Mutate(valid, random);
            var ts = SignedScore.Ts(services.Now);
            var query = "?ts=" + ts + "&sign=" + SignedScore.Sign(name, email, session, score, ts);

            await services.PostScoreAsync(SignedScore.Post(services.ScoreUri, query, Json(body)),
                $"seed {seed} case {i}: {Encoding.UTF8.GetString(body)}");
        }
        await services.AssertLeaderboardReadableAsync();
    }

    private static readonly string[][] Fields_ = [["user"], ["user", "userName"], ["user", "userEmail"], ["user", "sessionId"],
        ["user", "score"], ["user", "score", "score"], ["user", "score", "targetName"], ["user", "score", "valid"]];

    [SkippableTheory]
    [InlineData(8201)]
    public async Task Documents_with_odd_values_are_answered_without_a_server_error(int seed)
    {
        Skip.If(services.SkipReason is not null, services.SkipReason);
        var random = new Random(seed);
        var accepted = 0;
        for (var i = 0; i < Cases; i++)
        {
            var (name, email, session, score) = Fields(random);
            byte[] body;
            // Of ten draws, 0 takes RandomJson.Broken, 1 a bare RandomJson.Value, and 2 to 9 alter
            // one member of a proper document.
            var shape = random.Next(10);
            if (shape == 0)
            {
                body = RandomJson.Broken(random);
            }
            else if (shape == 1)
            {
                body = Encoding.UTF8.GetBytes(RandomJson.Value(random));
            }
            else
            {
                // One member replaced by a random value, dropped, or given twice.
                var doc = SignedScore.Document(name, email, session, score);
                var path = Fields_[random.Next(Fields_.Length)];
                // Walks to the parent of the path's last name: ["user", "score", "valid"] ends at
                // doc["user"]["score"], and ["user"], with nothing before its last name, stays at
                // the document itself.
                var parent = path[..^1].Aggregate((JsonNode)doc, (node, key) => node[key]!).AsObject();
                const string marker = "\"@value@\"";
                string text;
                switch (random.Next(3))
                {
                    case 0:
                        parent[path[^1]] = "@value@";
                        text = doc.ToJsonString().Replace(marker, RandomJson.Value(random), StringComparison.Ordinal);
                        break;
                    case 1:
                        parent.Remove(path[^1]);
                        text = doc.ToJsonString();
                        break;
                    default:
                        var again = "\"" + path[^1] + "\":" + RandomJson.Value(random);
                        text = doc.ToJsonString();
                        var at = text.IndexOf("\"" + path[^1] + "\":", StringComparison.Ordinal);
                        // JsonObject cannot hold a name twice, so the pair is made in the text,
                        // with the extra member in front.
                        text = text.Insert(at, again + ",");
                        break;
                }
                body = Encoding.UTF8.GetBytes(text);
            }

            var ts = SignedScore.Ts(services.Now);
            JsonNode? parsed = null;
            try
            {
                // The default depth limit of 64 would reject deeply nested bodies here and leave
                // them without a signature of their own texts.
                parsed = JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = 1000 });
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
            }
            // Signed for whatever texts the document holds, so odd values reach the store.
            string sign;
            try
            {
                // JsonObject looks for duplicate names when first read, not while parsing, so a
                // doubled member can throw ArgumentException here.
                sign = SignedScore.SignDocument(parsed, ts);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // As long as a SHA-512 digest in hex, so the fallback still has a signature's
                // shape.
                sign = new string('0', 128);
            }
            var status = await services.PostScoreAsync(SignedScore.Post(services.ScoreUri, "?ts=" + ts + "&sign=" + sign, Json(body)),
                $"seed {seed} case {i}: {Shorten(Encoding.UTF8.GetString(body))}");
            if (status == HttpStatusCode.OK) accepted++;
        }
        await services.AssertLeaderboardReadableAsync();
        // Without this the test would also pass if the service refused the lot.
        Assert.True(accepted > 0, "no case reached the store, so odd stored texts went untested");
    }

    /// <summary>
    /// long.MinValue + now lies exactly long.MinValue from now, a distance whose absolute value
    /// does not fit a long.
    /// </summary>
    private static string[] TimestampsAround(long now) =>
    [
        "", " ", "abc", "1e9", "0x10", "+" + now, now + ".0", "-0", "0" + now, "99999999999999999999999",
        SignedScore.Ts(long.MinValue), SignedScore.Ts(long.MaxValue), SignedScore.Ts(long.MinValue + now),
        SignedScore.Ts(long.MaxValue + now), SignedScore.Ts(now - 300), SignedScore.Ts(now + 300),
        SignedScore.Ts(now - 301), SignedScore.Ts(now + 301), "%00", "%FF", "%C3%28", "%2B" + now, SignedScore.Ts(now),
        SignedScore.Ts(now) + "%00", new string('9', 5000),
    ];

    [SkippableTheory]
    [InlineData(8301)]
    public async Task Odd_query_strings_are_answered_without_a_server_error(int seed)
    {
        Skip.If(services.SkipReason is not null, services.SkipReason);
        var random = new Random(seed);
        var timestamps = TimestampsAround(services.Now);
        for (var i = 0; i < Cases; i++)
        {
            var (name, email, session, score) = Fields(random);
            var body = Encoding.UTF8.GetBytes(SignedScore.Document(name, email, session, score).ToJsonString());
            var ts = timestamps[random.Next(timestamps.Length)];
            // The signature covers the decoded text: "%2B" + now is signed as "+" + now.
            var decodedTs = Uri.UnescapeDataString(ts);
            var good = SignedScore.Sign(name, email, session, score, decodedTs);
            // Among the variants are wrong lengths (127 and 129 instead of 128), "zz", which is
            // not hex, and a last one that brings a second sign parameter along.
            var signs = new[]
            {
                good, good.ToUpperInvariant(), good[..127], good + "0", good[..126] + "zz", "", new string('0', 128),
                string.Concat(good.Select(c => "%" + ((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture))),
                new string('a', 6000), "%00" + good[1..], good + "&sign=" + good,
            };
            var parts = new List<string>();
            // ts and sign are each left out in one case of six, and a second ts or a malformed
            // piece is added in one of eight, so a query can be empty or contradict itself.
            if (random.Next(6) != 0) parts.Add("ts=" + ts);
            if (random.Next(6) != 0) parts.Add("sign=" + signs[random.Next(signs.Length)]);
            if (random.Next(8) == 0) parts.Add("ts=" + timestamps[random.Next(timestamps.Length)]);
            if (random.Next(8) == 0) parts.Add(random.Next(2) == 0 ? "x=%ZZ" : "=&&=");
            // OrderBy computes one random key per element before it sorts, so this is a proper
            // shuffle and repeats for a given seed.
            parts = [.. parts.OrderBy(_ => random.Next())];

            await services.PostScoreAsync(SignedScore.Post(services.ScoreUri, "?" + string.Join("&", parts), Json(body)),
                $"seed {seed} case {i}: ?{Shorten(string.Join("&", parts))}");
        }
        await services.AssertLeaderboardReadableAsync();
    }

    [SkippableTheory]
    [InlineData("the far negative end of the clock", long.MinValue)]
    [InlineData("the far positive end of the clock", long.MaxValue)]
    public async Task A_timestamp_whose_distance_from_now_overflows_is_refused(string why, long offsetFromNow)
    {
        Skip.If(services.SkipReason is not null, services.SkipReason);
        var (name, email, session, score) = ("Kicker", "k@example.com", Guid.NewGuid().ToString("D"), "5");
        // unchecked lets the sum wrap: with now = 10, long.MaxValue + 10 becomes long.MinValue +
        // 9. Taking now off again in wrapping arithmetic gives back the offset, and Math.Abs
        // throws on long.MinValue.
        var ts = SignedScore.Ts(unchecked(offsetFromNow + services.Now));
        var body = Encoding.UTF8.GetBytes(SignedScore.Document(name, email, session, score).ToJsonString());
        // Signed with the right key for this very timestamp, leaving the clock distance as the one
        // reason to refuse.
        var query = "?ts=" + ts + "&sign=" + SignedScore.Sign(name, email, session, score, ts);

        var status = await services.PostScoreAsync(SignedScore.Post(services.ScoreUri, query, Json(body)), why);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }

    private static readonly string[] ContentTypes =
    [
        "text/plain", "application/x-www-form-urlencoded", "multipart/form-data; boundary=x", "application/json; charset=utf-16",
        "application/json; charset=nonsense", "image/png", "*/*", ";;;", "application/json; " + new string('a', 4000) + "=1",
    ];

    [SkippableTheory]
    [InlineData(8401)]
    public async Task Any_content_type_is_answered_without_a_server_error(int seed)
    {
        Skip.If(services.SkipReason is not null, services.SkipReason);
        var random = new Random(seed);
        for (var i = 0; i < 60; i++)
        {
            var (name, email, session, score) = Fields(random);
            var body = Encoding.UTF8.GetBytes(SignedScore.Document(name, email, session, score).ToJsonString());
            var ts = SignedScore.Ts(services.Now);
            // Two in three bodies stay intact and match their signature, so that the headers alone
            // are odd.
            var content = new ByteArrayContent(random.Next(3) == 0 ? ByteMutator.Mutate(body, random) : body);
            var type = ContentTypes[random.Next(ContentTypes.Length)];
            // Values such as ";;;" do not parse as a media type, and MediaTypeHeaderValue would
            // throw before anything is sent.
            content.Headers.TryAddWithoutValidation("Content-Type", type);
            var request = SignedScore.Post(services.ScoreUri, "?ts=" + ts + "&sign=" + SignedScore.Sign(name, email, session, score, ts), content);
            if (random.Next(4) == 0) request.Headers.TryAddWithoutValidation("X-Filler", new string('h', random.Next(1, 40_000)));

            await services.PostScoreAsync(request, $"seed {seed} case {i}: {Shorten(type)}");
        }
    }

    [SkippableFact]
    public async Task An_oversized_body_without_a_length_is_refused_and_a_small_one_without_a_length_is_stored()
    {
        Skip.If(services.SkipReason is not null, services.SkipReason);
        var (name, email, session, score) = ("Chunked", "c@example.com", Guid.NewGuid().ToString("D"), "4");
        var ts = SignedScore.Ts(services.Now);
        var query = "?ts=" + ts + "&sign=" + SignedScore.Sign(name, email, session, score, ts);
        var valid = SignedScore.Document(name, email, session, score).ToJsonString();

        // Trailing spaces keep the JSON and its signed texts valid, and both posts share session,
        // timestamp and signature. Size is the difference that decides between 413 and 200.
        var big = await services.PostScoreAsync(SignedScore.Post(services.ScoreUri, query,
            new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(valid + new string(' ', 17 * 1024))))), "17 KiB chunked");
        var small = await services.PostScoreAsync(SignedScore.Post(services.ScoreUri, query,
            new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(valid)))), "small chunked");

        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, HttpStatusCode.OK), (big, small));
    }
}

/// <summary>
/// xUnit runs the inherited tests through this concrete class. They share the one FuzzedServices
/// that IClassFixture creates, so a test must not count on an empty store.
/// </summary>
public sealed class SqliteScorePostFuzzTests(FuzzedServices services) : ScorePostFuzzTests(services), IClassFixture<FuzzedServices>;
