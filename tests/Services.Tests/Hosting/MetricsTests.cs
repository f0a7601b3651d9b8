/*
 * Sends a known mix of posts and leaderboard reads to running services, then compares the totals
 * on the metrics page with that mix. Samples parses the page into a dictionary keyed by metric
 * name and labels, and checks the text format on the way, so each test that reads a total also
 * tests the format. Totals belong to one instance of the services, which is why exact numbers can
 * be expected.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Profile;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>/metrics: accepted and refused posts by reason and the leaderboard's latency, in the Prometheus text format.</summary>
public sealed partial class MetricsTests
{
    private const string Key = "MetricsSigningKey-0123456789abcdefghijkl";
    private const string Ticket = "metrics-ticket";

    private static Task<InProcessServices> StartAsync() =>
        InProcessServices.StartAsync(new ServicesOptions { SigningKey = Key, Tickets = [Ticket] });

    /// <summary>
    /// Builds a new message at each call, since HttpClient does not send the same request message
    /// twice.
    /// </summary>
    private static HttpRequestMessage Profile(string ticket) => new(HttpMethod.Post, ServicePaths.Profile)
    {
        Content = new StringContent("{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":\"Kicker\" } ]}", new UTF8Encoding(false), "application/json"),
        Headers = { { ProfileEndpoint.TicketHeader, ticket } },
    };

    [Fact]
    public async Task Posts_are_counted_by_service_and_reason_and_leaderboard_answers_by_latency()
    {
        await using var services = await StartAsync();
        var http = services.Http;
        var url = services.Services.ScoreUrl;
        var kept = ScorePost.New("Kicker", "k@example.com", 3);
        // Of the five score posts, two are accepted; the repeated session, the wrong key and the
        // 500 are refused as duplicate, signature and implausible. Of the three profile posts, the
        // known ticket is accepted and the unknown one is refused twice.
        foreach (var request in new[]
                 {
                     kept.Request(url, Key), ScorePost.New("Kicker", "k@example.com", 4).Request(url, Key),
                     kept.Request(url, Key), // the same session again
                     ScorePost.New("Kicker", "k@example.com", 3).Request(url, "Forger-0123456789abcdefghijklmnopqrstuvw"),
                     ScorePost.New("Kicker", "k@example.com", 500).Request(url, Key),
                     Profile(Ticket), Profile("unknown"), Profile("unknown"),
                 })
            (await http.SendAsync(request)).Dispose();
        // GetStringAsync throws on an error status, so all three reads are known to have succeeded
        // before the count of 3 is checked.
        for (var i = 0; i < 3; i++)
            await http.GetStringAsync(services.Services.LeaderboardUrl);

        using var answer = await http.GetAsync(OperationsPaths.Metrics);
        var text = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/plain; version=0.0.4; charset=utf-8", answer.Content.Headers.ContentType?.ToString());
        var samples = Samples(text);
        Assert.Equal(2, samples["ruvevezar_posts_accepted_total{service=\"score\"}"]);
        Assert.Equal(1, samples["ruvevezar_posts_accepted_total{service=\"profile\"}"]);
        Assert.Equal(1, samples["ruvevezar_posts_refused_total{service=\"score\",reason=\"duplicate\"}"]);
        Assert.Equal(1, samples["ruvevezar_posts_refused_total{service=\"score\",reason=\"signature\"}"]);
        Assert.Equal(1, samples["ruvevezar_posts_refused_total{service=\"score\",reason=\"implausible\"}"]);
        Assert.Equal(2, samples["ruvevezar_posts_refused_total{service=\"profile\",reason=\"ticket\"}"]);
        Assert.Equal(3, samples["ruvevezar_leaderboard_seconds_count"]);
        // The +Inf bucket takes in every observation, so it must equal the count.
        Assert.Equal(3, samples["ruvevezar_leaderboard_seconds_bucket{le=\"+Inf\"}"]);
        // Buckets are cumulative: each counts the answers up to its le bound, so the values must
        // not fall from one to the next. Values of 0, 2, 3 equal their sorted copy; 2, 0, 3 would
        // not.
        var buckets = samples.Where(s => s.Key.StartsWith("ruvevezar_leaderboard_seconds_bucket", StringComparison.Ordinal)).Select(s => s.Value).ToList();
        Assert.Equal(buckets.Order(), buckets);
        // The time taken varies from run to run, so only a wide range in seconds can be checked.
        Assert.InRange(samples["ruvevezar_leaderboard_seconds_sum"], 0, 60);
    }

    [Fact]
    public async Task Two_services_in_one_process_keep_their_own_totals()
    {
        // Both run at once, so a total kept in static state would show the first one's post in the
        // second as well.
        await using var first = await StartAsync();
        await using var second = await StartAsync();

        (await first.Http.SendAsync(ScorePost.New("Kicker", "k@example.com", 3).Request(first.Services.ScoreUrl, Key))).Dispose();

        var inFirst = Samples(await first.Http.GetStringAsync(OperationsPaths.Metrics));
        var inSecond = Samples(await second.Http.GetStringAsync(OperationsPaths.Metrics));
        // The indexer throws on a missing key, so the second page must list the score total even
        // at 0.
        Assert.Equal((1, 0), (inFirst["ruvevezar_posts_accepted_total{service=\"score\"}"], inSecond["ruvevezar_posts_accepted_total{service=\"score\"}"]));
    }

    /// <summary>Every line is a HELP or TYPE comment or a sample; each metric's TYPE comes before its samples.</summary>
    private static Dictionary<string, double> Samples(string text)
    {
        // The text format wants a line feed after the last line too; it is trimmed below so that
        // Split gives no empty last line.
        Assert.EndsWith("\n", text);
        var typed = new HashSet<string>();
        var samples = new Dictionary<string, double>();
        foreach (var line in text.TrimEnd('\n').Split('\n'))
        {
            if (TypeLine().Match(line) is { Success: true } type)
            {
                Assert.True(typed.Add(type.Groups[1].Value), "TYPE twice: " + line);
                continue;
            }
            if (line.StartsWith("# HELP ", StringComparison.Ordinal)) continue;
            var sample = SampleLine().Match(line);
            Assert.True(sample.Success, "not a sample: " + line);
            var name = sample.Groups[1].Value;
            // Only the types read so far are in the set, which is what enforces the order. The
            // prefix case is for histograms: ruvevezar_leaderboard_seconds_bucket belongs to the
            // type ruvevezar_leaderboard_seconds.
            Assert.Contains(typed, t => name == t || name.StartsWith(t + "_", StringComparison.Ordinal));
            // The key is the name with its label set, braces included, so the same name may recur
            // with other labels but not with the same ones.
            Assert.True(samples.TryAdd(name + sample.Groups[2].Value, double.Parse(sample.Groups[3].Value, CultureInfo.InvariantCulture)), "twice: " + line);
        }
        return samples;
    }

    [GeneratedRegex(@"^# TYPE ([a-zA-Z_:][a-zA-Z0-9_:]*) (counter|gauge|histogram|summary|untyped)$")]
    private static partial Regex TypeLine();

    /// <summary>
    /// Group 1 is the name, group 2 the label set with its braces (empty when there is none) and
    /// group 3 the value. Label values may hold escaped quotes and backslashes.
    /// </summary>
    [GeneratedRegex(@"^([a-zA-Z_:][a-zA-Z0-9_:]*)(\{(?:[a-zA-Z_][a-zA-Z0-9_]*=""(?:[^""\\\n]|\\.)*"",?)*\})? (-?[0-9.eE+-]+|\+Inf|NaN)$")]
    private static partial Regex SampleLine();
}
