/*
 * Feeds seeded random damage to signing key files, the command line, X-Forwarded-For headers and
 * profile nicknames, and checks that each gives a usable result or a well-formed refusal. The key
 * file and command line tests call the parsers directly, while the others start their own
 * in-process services and send them requests. The random tests build their Random from the
 * InlineData seed and draw in a fixed sequence, so a reported seed and case number lead back to
 * the same draws. Adding, removing or reordering a draw or a table entry therefore changes the
 * cases that follow. Several tests end by checking that more than one outcome was reached.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Profile;
using RuvevEzarKicking.Services.Scores;
using RuvevEzarKicking.Services.Tests.Hosting;
using RuvevEzarKicking.Services.Tests.Support;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Services.Tests.Fuzz;

/// <summary>Key files, the command line's new options and damaged forwarded addresses, at random.</summary>
public sealed class HardeningFuzzTests
{
    private const int Cases = 300;
    /// <summary>
    /// Both keys are exactly 40 printable ASCII characters, the length the refusal pattern asks
    /// for, and they already differ within their first 20, so the two leak checks look for
    /// different texts.
    /// </summary>
    private const string KeyA = "FuzzKeyFileA-0123456789abcdefghijklmnopq";
    private const string KeyB = "FuzzKeyFileB-0123456789abcdefghijklmnopq";

    [Theory]
    [InlineData(9101)]
    public void A_damaged_key_file_gives_its_keys_or_a_refusal_that_names_a_line_and_no_key(int seed)
    {
        var random = new Random(seed);
        // The undamaged file mixes CRLF and LF, an empty line and spaces around the second key, so
        // the damage also lands on separators and padding and not just on key characters.
        var valid = Encoding.UTF8.GetBytes($"{KeyA}\r\n\n  {KeyB}  \n");
        var (read, refused) = (0, 0);
        for (var i = 0; i < Cases; i++)
        {
            var bytes = ByteMutator.Mutate(valid, random);
            var context = $"seed {seed} case {i}: {Convert.ToHexString(bytes)}";
            try
            {
                var keys = SigningKeys.Parse(bytes, "the file");
                Assert.NotEmpty(keys);
                Assert.All(keys, k => Assert.True(ScoreSigning.IsValidKey(k), context));
                // Damage can repeat a key, and a repeated key must then come back once.
                Assert.Equal(keys.Count, keys.Distinct().Count());
                read++;
            }
            catch (SigningKeyException e)
            {
                refused++;
                Assert.Matches(@"^the file(: line \d+ must be (exactly 40 printable ASCII characters, not \d+|40 printable ASCII characters, and character \d+ is not printable ASCII)| holds no key)$", e.Message);
                // Looking for the first 20 characters also catches a quoted key whose tail was
                // damaged, which a search for the whole key would miss.
                Assert.DoesNotContain(KeyA[..20], e.Message);
                Assert.DoesNotContain(KeyB[..20], e.Message);
            }
        }
        // Without this check, a parser that refused everything, or a mutator that changed too
        // little, would pass unnoticed.
        Assert.True(read > 0 && refused > 0, $"{read} read, {refused} refused: the damage tested one side only");
    }

    private static readonly string[] OptionNames =
        ["--match-seconds", "--points-per-goal", "--score-posts-per-minute", "--profile-posts-per-minute", "--trusted-proxy"];

    /// <summary>
    /// One table serves both the number options and the proxy option, so a value that is right for
    /// one is often wrong for the other. 2147483648 is one above the int maximum, and "٣" is a
    /// Unicode digit outside ASCII.
    /// </summary>
    private static readonly string[] Values =
    [
        "0", "1", "60", "-1", "+1", "007", "2147483647", "2147483648", "-2147483648", "1e3", "1.0", "", " ", "ten", "٣",
        "10.0.0.5", "::1", "fd00::5", "10.0.0", "10.0.0.0/8", "[::1]", "::1%1", "localhost", "1.2.3.4:80", "--quiet", "=", "\0",
    ];

    [Theory]
    [InlineData(9201)]
    public void Random_lines_of_the_new_options_run_with_values_in_range_or_are_one_error_line(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < Cases; i++)
        {
            var args = new List<string> { "--demo" };
            // Draws one to four options, and the same name may come up twice with different
            // values.
            for (var n = random.Next(1, 5); n > 0; n--)
            {
                var name = OptionNames[random.Next(OptionNames.Length)];
                var value = Values[random.Next(Values.Length)];
                // About a third of the options go as one "--name=value" argument and the rest as
                // two, so an empty value or "--quiet" also arrives as an argument of its own.
                if (random.Next(3) == 0) args.Add(name + "=" + value);
                else args.AddRange([name, value]);
            }
            using var output = new StringWriter();
            using var error = new StringWriter();
            var context = $"seed {seed} case {i}: {string.Join(' ', args)}";

            var run = CommandLine.TryParse(args, output, error, out var options, out var code, _ => null);

            if (run)
            {
                // Match seconds and points must be unset or at least 1, while the post limits may
                // be 0. So "--match-seconds 0" must not end up in options that run, but
                // "--score-posts-per-minute 0" may.
                Assert.True(options!.MatchSeconds is null or >= 1, context);
                Assert.True(options.PointsPerGoal is null or >= 1, context);
                Assert.True(options.ScorePostsPerMinute >= 0 && options.ProfilePostsPerMinute >= 0, context);
                Assert.Equal("", error.ToString());
            }
            else
            {
                Assert.Equal(2, code);
                // Empty entries are dropped so that the line end after the message does not count
                // as a second line.
                var lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
                Assert.StartsWith("error: ", Assert.Single(lines));
            }
        }
    }

    /// <summary>
    /// Mixes plain addresses, forms with brackets, ports, zones or quotes, and plain rubbish.
    /// "a,b,c" turns into three hops once joined, and several 5000-digit entries make the headers
    /// large enough for a 431.
    /// </summary>
    private static readonly string[] Hops =
    [
        "203.0.113.7", "198.51.100.1", "2001:db8::42", "[2001:db8::42]", "[2001:db8::42]:443", "203.0.113.7:1234", "unknown",
        "", " ", "_hidden", "999.1.1.1", "1.2.3", "::ffff:203.0.113.7", "fe80::1%eth0", "127.0.0.1", "0.0.0.0", "::",
        "203.0.113.7\t", "\"203.0.113.7\"", "for=203.0.113.7", new string('9', 5000), "a,b,c",
    ];

    [Theory]
    [InlineData(9301)]
    public async Task Damaged_forwarded_addresses_from_a_named_proxy_never_fail_and_only_name_an_address_that_parses(int seed)
    {
        // The sink is called while the server handles requests, possibly on another thread, so the
        // queue has to be thread-safe.
        var lines = new ConcurrentQueue<string>();
        // The test client connects over loopback, so naming loopback as the proxy is what brings
        // the forwarded headers into play. The limit of 1000 posts stays above the 120 sent, which
        // keeps rate limiting out of the answers.
        await using var services = await InProcessServices.StartAsync(new ServicesOptions
        {
            SigningKey = KeyA,
            TrustedProxies = [IPAddress.Loopback],
            ScorePostsPerMinute = 1000,
            LogSink = (_, line) => lines.Enqueue(line),
        });
        var uri = new Uri(services.Services.ScoreUrl);
        var random = new Random(seed);
        var clients = new HashSet<string>();
        for (var i = 0; i < 120; i++)
        {
            var headers = new List<string> { "Content-Type: application/json" };
            for (var h = random.Next(0, 3); h > 0; h--)
            {
                // Half the headers get 1 to 3 hops and the others up to 299. The hops are drawn
                // lazily while Join runs, after the separator has been drawn.
                var hops = Enumerable.Range(0, random.Next(1, random.Next(2) == 0 ? 4 : 300)).Select(_ => Hops[random.Next(Hops.Length)]);
                headers.Add("X-Forwarded-For: " + string.Join(random.Next(2) == 0 ? ", " : ",", hops));
            }
            var post = ScorePost.New("Forwarded", "forwarded@example.com", 2);
            // Signed with a key other than the one configured, so a request whose headers are
            // accepted ends in a 401 and a log line naming the client.
            var address = new Uri(post.Address(uri.ToString(), "Forger-0123456789abcdefghijklmnopqrstuvw"));
            var body = Encoding.UTF8.GetBytes(post.Body);
            headers.Add($"Content-Length: {body.Length}");
            // Cleared before each send so that the single "Refused" line found below belongs to
            // this case.
            lines.Clear();

            var answer = await RawHttp.SendAsync(services.Services.BaseAddress,
                RawHttp.Request("POST", address.PathAndQuery, uri.Authority, headers, body));

            var context = $"seed {seed} case {i}: {string.Join(" | ", headers).Replace(new string('9', 5000), "9*5000")}";
            Assert.True(answer.Status is 401 or 400 or 431, $"{context}: answered {answer.Status}");
            if (answer.Status != 401) continue;
            var line = Assert.Single(lines, l => l.StartsWith("Refused ", StringComparison.Ordinal));
            var client = line.Split(' ').Single(f => f.StartsWith("client=", StringComparison.Ordinal))["client=".Length..];
            Assert.True(IPAddress.TryParse(client, out _), $"{context}: client {client}");
            clients.Add(client);
        }
        Assert.Contains("127.0.0.1", clients);
        // Loopback alone would also be the result if the header were ignored, so a second address
        // has to turn up.
        Assert.True(clients.Count > 1, "no forwarded address was ever believed");
    }

    /// <summary>
    /// The backslashes are doubled so that the JSON escapes travel as text and the server's parser
    /// has to decode them. The list holds lone and reversed surrogates, a NUL, noncharacters,
    /// direction and joiner marks, and one valid pair.
    /// </summary>
    public static TheoryData<string> OddNicknames => new()
    {
        "\\ud800", "\\udfff\\ud800", "a\\u0000b", "\\uffff\\ufffe", "\\u202eevil", "\\u200d\\u200d\\u200d",
        "\\ud83d\\ude00", "\\u0301\\u0301\\u0301", "\\t\\n\\r", "\\u001b[31mred",
    };

    [SkippableTheory]
    [InlineData(9401, false)]
    [InlineData(9402, true)]
    public async Task Odd_and_huge_nicknames_are_stored_verbatim_when_short_enough_and_else_refused_with_400(int seed, bool postgres)
    {
        var backend = new PostgresBackend();
        Skip.If(postgres && backend.SkipReason is not null, backend.SkipReason);
        try
        {
            // The services are disposed at the end of the try block, before the finally block
            // disposes the backend that their database came from.
            await using var services = await InProcessServices.StartAsync(new ServicesOptions
            {
                Tickets = ["fuzz-nick"],
                Db = postgres ? await backend.NewDatabaseAsync() : null,
            });
            await PostOddNicknamesAsync(services, seed);
        }
        finally
        {
            await backend.DisposeAsync();
        }
    }

    private static async Task PostOddNicknamesAsync(InProcessServices services, int seed)
    {
        var random = new Random(seed);
        var outcomes = new HashSet<HttpStatusCode>();
        // Many pieces are several UTF-16 units but one visible character: the family emoji is 8
        // units and one text element. A lone combining mark can join the piece before it, so the
        // length cannot be summed from the pieces.
        string[] pieces = ["a", "é", "e\u0301", "\U0001F600", "\U0001F468\u200D\U0001F469\u200D\U0001F467", "\U0001F1EE\U0001F1F1",
            "\u0301", "\u200D", "\u05D0\u05B8", "\u1100\u1161", "\uFFFF", "\u202E", " ", "\"", "\\", "\n", "\u00AD", "\uFE0F"];
        for (var i = 0; i < 150; i++)
        {
            var nickname = string.Concat(Enumerable.Range(0, random.Next(0, random.Next(2) == 0 ? 80 : 3000)).Select(_ => pieces[random.Next(pieces.Length)]));
            var json = JsonSerializer.Serialize(nickname);
            // The serializer's default form escapes "é" as six ASCII bytes, while Raw sends its
            // two UTF-8 bytes, so one nickname can fall on either side of the body limit.
            var body = "{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":" + (random.Next(2) == 0 ? json : Raw(nickname)) + " } ]}";
            var before = await services.Services.Store.GetNicknameAsync(TicketStore.Digest("fuzz-nick"), CancellationToken.None);

            using var request = new HttpRequestMessage(HttpMethod.Post, ServicePaths.Profile)
            {
                Content = new StringContent(body, new UTF8Encoding(false), "application/json"),
            };
            request.Headers.TryAddWithoutValidation(ProfileEndpoint.TicketHeader, "fuzz-nick");
            using var answer = await services.Http.SendAsync(request);

            var after = await services.Services.Store.GetNicknameAsync(TicketStore.Digest("fuzz-nick"), CancellationToken.None);
            var seen = new StringInfo(nickname).LengthInTextElements;
            var context = $"seed {seed} case {i}: {seen} characters, {Encoding.UTF8.GetByteCount(body)} bytes";
            // The size check comes first because a long nickname can break both limits, and 413 is
            // then expected. A body of exactly 16384 bytes is still within the limit.
            var expected = Encoding.UTF8.GetByteCount(body) > 16 * 1024 ? HttpStatusCode.RequestEntityTooLarge
                : seen > ProfileEndpoint.MaxNicknameLength ? HttpStatusCode.BadRequest
                : HttpStatusCode.OK;
            Assert.True(expected == answer.StatusCode, $"{context}: answered {answer.StatusCode}, expected {expected}");
            // A refused post must leave the nickname of the last accepted one in place, which is
            // why it is read before every request.
            Assert.Equal(expected == HttpStatusCode.OK ? nickname : before, after);
            outcomes.Add(answer.StatusCode);
        }
        // All three predicted answers, 200, 400 and 413, must have occurred, else the random
        // lengths missed a limit.
        Assert.Equal(3, outcomes.Count);
    }

    [Theory]
    [MemberData(nameof(OddNicknames))]
    public async Task Escaped_oddities_in_a_nickname_are_a_clear_answer_never_a_server_error(string escaped)
    {
        // Each text gets new services, so a refusal must leave no nickname at all.
        await using var services = await InProcessServices.StartAsync(new ServicesOptions { Tickets = ["fuzz-nick"] });
        using var request = new HttpRequestMessage(HttpMethod.Post, ServicePaths.Profile)
        {
            Content = new StringContent("{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":\"" + escaped + "\" } ]}", new UTF8Encoding(false), "application/json"),
        };
        request.Headers.TryAddWithoutValidation(ProfileEndpoint.TicketHeader, "fuzz-nick");

        using var answer = await services.Http.SendAsync(request);

        Assert.True(answer.StatusCode is HttpStatusCode.OK or HttpStatusCode.BadRequest, $"{escaped}: {answer.StatusCode}");
        var stored = await services.Services.Store.GetNicknameAsync(TicketStore.Digest("fuzz-nick"), CancellationToken.None);
        if (answer.StatusCode == HttpStatusCode.OK)
            Assert.Equal(JsonSerializer.Deserialize<string>("\"" + escaped + "\""), stored);
        else
            Assert.Null(stored);
    }

    /// <summary>The nickname as a JSON string with only what JSON demands escaped: the rest goes as raw UTF-8.</summary>
    private static string Raw(string text)
    {
        var json = new StringBuilder("\"");
        foreach (var c in text)
            json.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                < ' ' => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        return json.Append('"').ToString();
    }
}
