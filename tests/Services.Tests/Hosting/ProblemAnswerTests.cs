/*
 * Sends requests to services hosted for the test and checks the HTTP answers: a refusal must be
 * problem details with the same status inside and out, an accepted score a small JSON status. A
 * theory case picks a builder from the table by name, starts services of its own, and only then
 * builds the request, because the score address is not known before the start. Post and Profile
 * put the requests together, over string or stream content. The tests share nothing but constants,
 * the table and one prepared score post.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Profile;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>Refusals are problem details whose detail is the plain reason; acceptance stays a small status.</summary>
public sealed class ProblemAnswerTests
{
    private const string Key = "ProblemSigningKey-abcdefghijklmnopqrstuv";
    private const string Ticket = "problem-ticket";
    /// <summary>
    /// Trailing spaces are legal after a JSON document, so padding this text changes its size
    /// without making it invalid. It is plain ASCII, so its length in characters is also its length
    /// in bytes.
    /// </summary>
    private const string Nickname = "{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":\"Kicker\" } ]}";

    // One post for every case: its timestamp is checked against the clock, so it is made when the tests load.
    private static readonly ScorePost Valid = ScorePost.New("Kicker", "kicker@example.com", 3);

    /// <summary>
    /// Each builder receives the score address of the services just started. The profile and
    /// picture builders ignore it and use relative paths, which work only because the client that
    /// sends them has a base address. The cases signed with Key keep the address made for Valid
    /// even where the body differs, and still expect 400 or 413 rather than 401.
    /// </summary>
    private static readonly Dictionary<string, (Func<string, HttpRequestMessage> Build, HttpStatusCode Status, string Detail)> Cases = new()
    {
        ["score without a signature"] = (score => Post(score + "?ts=1", "{}"), HttpStatusCode.Unauthorized,
            "The post has no valid ts and sign."),
        ["score with a forged signature"] = (score => Post(Signed(score, "Someone-Else-0123456789abcdefghijklmno"), Valid.Body),
            HttpStatusCode.Unauthorized, "The signature does not match."),
        ["score that is not JSON"] = (score => Post(Signed(score, Key), "user=1"), HttpStatusCode.BadRequest,
            "The body is not valid JSON."),
        ["score over the limit with its length"] = (score => Post(Signed(score, Key), Valid.Body + new string(' ', 16 * 1024)),
            HttpStatusCode.RequestEntityTooLarge, "The body is larger than 16 KiB."),
        ["score over the limit without a length"] = (score => Post(Signed(score, Key), Unannounced(Valid.Body + new string(' ', 20_000))),
            HttpStatusCode.RequestEntityTooLarge, "The body is larger than 16 KiB."),
        ["profile without a ticket"] = (_ => Profile(null, Nickname), HttpStatusCode.Unauthorized,
            "The ticket is missing or unknown."),
        ["profile without a nickname"] = (_ => Profile(Ticket, "{}"), HttpStatusCode.BadRequest,
            "The body must be {\"Entry\": [{\"Key\": \"nick\", \"Value\": TEXT}]}."),
        ["profile over the limit without a length"] = (_ => Profile(Ticket, Unannounced(Nickname + new string(' ', 20_000))),
            HttpStatusCode.RequestEntityTooLarge, "The body is larger than 16 KiB."),
        ["picture that is not shipped"] = (_ => new HttpRequestMessage(HttpMethod.Get, ServicePaths.Pictures + "nothing.png"),
            HttpStatusCode.NotFound, "There is no such file."),
    };

    /// <summary>
    /// Only the names are handed to xunit, which can show and serialize strings but not delegates.
    /// The test looks the rest up by name.
    /// </summary>
    public static TheoryData<string> Refusals => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_is_a_problem_with_its_status_and_reason(string why)
    {
        var (build, status, detail) = Cases[why];
        await using var services = await StartAsync();

        // A request message can be sent only once, so the table stores functions, and a fresh
        // message is built here.
        using var answer = await services.Http.SendAsync(build(services.Services.ScoreUrl));

        Assert.Equal(status, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        using var problem = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        // The status is written twice, in the status line and in the body, and a client may read
        // either, so both are compared with the expected one.
        Assert.Equal((int)status, problem.RootElement.GetProperty("status").GetInt32());
        Assert.Equal(detail, problem.RootElement.GetProperty("detail").GetString());
        Assert.False(string.IsNullOrEmpty(problem.RootElement.GetProperty("title").GetString()));
        // The services were started for this one case, so a count of zero means the refused
        // request stored no score.
        Assert.Equal(0, await services.Services.Store.CountScoresAsync(CancellationToken.None));
    }

    /// <summary>
    /// An unknown path gives 404 and a known path with the wrong method gives 405. The empty path
    /// resolves to the base address itself, where nothing is served.
    /// </summary>
    [Theory]
    [InlineData("GET", "shared/Orrin/ruvevezar/nothing.json", HttpStatusCode.NotFound)]
    [InlineData("GET", "", HttpStatusCode.NotFound)]
    [InlineData("GET", ServicePaths.Score, HttpStatusCode.MethodNotAllowed)]
    [InlineData("DELETE", ServicePaths.Config, HttpStatusCode.MethodNotAllowed)]
    public async Task No_such_service_is_a_problem_too(string method, string path, HttpStatusCode status)
    {
        await using var services = await StartAsync();

        using var answer = await services.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));

        Assert.Equal(status, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        using var problem = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal((int)status, problem.RootElement.GetProperty("status").GetInt32());
    }

    /// <summary>
    /// The limit is inclusive: 16 * 1024 = 16384 bytes pass and 16385 are refused. Both sizes are
    /// sent through both ways of wrapping a body.
    /// </summary>
    [Theory]
    [InlineData(true, BodyLimitBytes, HttpStatusCode.OK)]
    [InlineData(false, BodyLimitBytes, HttpStatusCode.OK)]
    [InlineData(true, BodyLimitBytes + 1, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(false, BodyLimitBytes + 1, HttpStatusCode.RequestEntityTooLarge)]
    public async Task A_body_of_exactly_16_KiB_is_read_and_one_byte_more_is_refused(bool withLength, int size, HttpStatusCode expected)
    {
        await using var services = await StartAsync();
        // Nickname is 50 characters long, so 16334 spaces bring it to exactly 16384 bytes. A size
        // below 50 would make the count negative and throw.
        var text = Nickname + new string(' ', size - Nickname.Length);

        using var answer = await services.Http.SendAsync(Profile(Ticket, withLength ? Announced(text) : Unannounced(text)));

        Assert.Equal(expected, answer.StatusCode);
        // Nicknames are looked up by the digest of the ticket, not by the ticket. After a refusal
        // the lookup must give null, which shows that nothing was written.
        var stored = await services.Services.Store.GetNicknameAsync(TicketStore.Digest(Ticket), CancellationToken.None);
        Assert.Equal(expected == HttpStatusCode.OK ? "Kicker" : null, stored);
    }

    [Fact]
    public async Task An_accepted_post_answers_the_status_the_game_logs()
    {
        await using var services = await StartAsync();

        using var answer = await services.Http.SendAsync(Post(Signed(services.Services.ScoreUrl, Key), Valid.Body));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        // Compared as text, not as parsed JSON, so even an added space or property would fail
        // here.
        Assert.Equal("{\"status\":\"stored\"}", await answer.Content.ReadAsStringAsync());
    }

    private const int BodyLimitBytes = 16 * 1024;

    /// <summary>
    /// The key and the ticket given here are the ones the good requests use; a case is refused by
    /// signing with another key or by leaving the ticket out.
    /// </summary>
    private static Task<InProcessServices> StartAsync() =>
        InProcessServices.StartAsync(new ServicesOptions { SigningKey = Key, Tickets = [Ticket] });

    private static string Signed(string scoreUrl, string key) => Valid.Address(scoreUrl, key);

    private static HttpRequestMessage Post(string address, string body) => Post(address, Announced(body));

    private static HttpRequestMessage Post(string address, HttpContent content) =>
        new(HttpMethod.Post, address) { Content = content };

    private static HttpRequestMessage Profile(string? ticket, string body) => Profile(ticket, Announced(body));

    private static HttpRequestMessage Profile(string? ticket, HttpContent content)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, ServicePaths.Profile) { Content = content };
        // With null the header is left out altogether, which is not the same as sending it empty.
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation(ProfileEndpoint.TicketHeader, ticket);
        return request;
    }

    private static StringContent Announced(string body) => new(body, new UTF8Encoding(false), "application/json");

    // A stream of unknown length goes out chunked, with no Content-Length to refuse it by.
    private static StreamContent Unannounced(string body)
    {
        var content = new StreamContent(new MemoryStream(new UTF8Encoding(false).GetBytes(body)));
        content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        return content;
    }
}
