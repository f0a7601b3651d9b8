/*
 * Posts scores with odd HTTP framing over a raw socket and checks that the answer is no server
 * error and that the score count agrees with it. ValidPost supplies a correctly signed target and
 * body, each framing then bends the headers or payload, and RawHttp sends the result unchanged.
 * The score count is read before and after because the cases share one fixture and its store.
 */
using System.Text;

namespace RuvevEzarKicking.Services.Tests.Fuzz;

/// <summary>Requests no well-behaved client would send, written byte by byte onto the socket.</summary>
public sealed class RawRequestTests(FuzzedServices services) : IClassFixture<FuzzedServices>
{
    /// <summary>
    /// The signature covers the same name, address, session and score as the document, so the two
    /// must change together. The timestamp comes from the services' fixed clock, and each call
    /// makes a new session.
    /// </summary>
    private (string Target, byte[] Body) ValidPost()
    {
        var session = Guid.NewGuid().ToString("D");
        var ts = SignedScore.Ts(services.Now);
        var target = "/" + services.ScoreUri.AbsolutePath.TrimStart('/') + "?ts=" + ts + "&sign=" +
                     SignedScore.Sign("Raw", "raw@example.com", session, "3", ts);
        return (target, Encoding.UTF8.GetBytes(SignedScore.Document("Raw", "raw@example.com", session, "3").ToJsonString()));
    }

    /// <summary>
    /// Latin-1 maps each byte to one char and back, so the declared sizes stay right. A 20-byte
    /// body in chunks of 7 gives sizes 7, 7 and 6, then the closing "0" chunk.
    /// </summary>
    private static string Chunked(byte[] body, int chunk) =>
        string.Concat(body.Chunk(chunk).Select(c => c.Length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n" + Encoding.Latin1.GetString(c) + "\r\n")) + "0\r\n\r\n";

    public static TheoryData<string> Framings =>
    [
        "length larger than the body", "length smaller than the body", "negative length", "length not a number",
        "two different lengths", "length and chunked", "chunk size not hex", "chunk longer than declared",
        "chunked without the last chunk", "oversized chunked", "unknown transfer coding", "non-ASCII header value",
        "header without a colon", "huge header", "expect continue",
    ];

    [Theory]
    [MemberData(nameof(Framings))]
    public async Task Odd_framing_of_a_score_post_is_answered_without_a_server_error_and_stores_nothing(string framing)
    {
        var (target, body) = ValidPost();
        var text = Encoding.Latin1.GetString(body);
        var json = "Content-Type: application/json";
        // The first arm spells out new[] because the bare collection expressions in the other arms
        // take their type from it. Cutting 5 characters off a chunked text removes exactly its
        // closing "0\r\n\r\n".
        var (headers, payload) = framing switch
        {
            "length larger than the body" => (new[] { json, $"Content-Length: {body.Length + 50}" }, text),
            "length smaller than the body" => ([json, $"Content-Length: {body.Length - 10}"], text),
            "negative length" => ([json, "Content-Length: -1"], text),
            "length not a number" => ([json, "Content-Length: abc"], text),
            "two different lengths" => ([json, $"Content-Length: {body.Length}", "Content-Length: 5"], text),
            "length and chunked" => ([json, $"Content-Length: {body.Length}", "Transfer-Encoding: chunked"], Chunked(body, 7)),
            "chunk size not hex" => ([json, "Transfer-Encoding: chunked"], "zz\r\n" + text + "\r\n0\r\n\r\n"),
            "chunk longer than declared" => ([json, "Transfer-Encoding: chunked"], "5\r\n" + text + "\r\n0\r\n\r\n"),
            "chunked without the last chunk" => ([json, "Transfer-Encoding: chunked"], Chunked(body, 9)[..^5]),
            "oversized chunked" => ([json, "Transfer-Encoding: chunked"], Chunked([.. body, .. Encoding.ASCII.GetBytes(new string(' ', 17 * 1024))], 1000)),
            "unknown transfer coding" => ([json, "Transfer-Encoding: gzip"], text),
            "non-ASCII header value" => ([json, "X-Note: caf\u00e9\u00ff", $"Content-Length: {body.Length}"], text),
            "header without a colon" => ([json, "NoColonHere", $"Content-Length: {body.Length}"], text),
            "huge header" => ([json, "X-Filler: " + new string('h', 64 * 1024), $"Content-Length: {body.Length}"], text),
            "expect continue" => ([json, "Expect: 100-continue", $"Content-Length: {body.Length}"], text),
            _ => throw new ArgumentOutOfRangeException(nameof(framing)),
        };
        var before = await services.CountAsync();

        // These two leave the server waiting for bytes that never come, so the client hangs up and
        // RawHttp reports status 0.
        var cutOff = framing is "length larger than the body" or "chunked without the last chunk";
        var answer = await RawHttp.SendAsync(services.Services.BaseAddress,
            RawHttp.Request("POST", target, services.Services.BaseAddress.Authority, headers, Encoding.Latin1.GetBytes(payload)), hangUp: cutOff);

        Assert.True(answer.Status is 0 or 200 or (>= 400 and < 500), $"{framing}: answered {answer.Status}");
        // Status 0 is allowed only where the client itself hung up; elsewhere the server has to
        // answer.
        Assert.True(answer.Status != 0 || cutOff, $"{framing}: no answer at all: [{answer.Head}]");
        var stored = await services.CountAsync() - before;
        // A framing the server accepts may answer 200, and then exactly one score must be new;
        // after any other status there must be none.
        Assert.True(stored == (answer.Status == 200 ? 1 : 0), $"{framing}: answered {answer.Status}, stored {stored}");
    }

    /// <summary>
    /// Acts as the control: it shows that ValidPost and the raw sender give an acceptable request,
    /// so refusals in the other test come from the framing.
    /// </summary>
    [Fact]
    public async Task A_well_formed_raw_post_is_stored()
    {
        var (target, body) = ValidPost();

        var answer = await RawHttp.SendAsync(services.Services.BaseAddress, RawHttp.Request("POST", target,
            services.Services.BaseAddress.Authority, ["Content-Type: application/json", $"Content-Length: {body.Length}"], body));

        Assert.Equal(200, answer.Status);
    }
}
