using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Npgsql;
using RuvevEzarKicking.Services;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Bench.Services;

/// <summary>
/// Accepted score posts per second over loopback, and leaderboard latency with 1,000,000 stored scores,
/// on SQLite, or on PostgreSQL with --db and a connection string (the run gets a schema of its own, dropped
/// afterwards). A plain timed runner: `dotnet run -c Release --project bench -- services [ROWS] [--db CONNECTION]`.
/// </summary>
public static class ServicesBenchmark
{
    private const string Key = "BenchSigningKey-0123456789abcdefghijklmn";

    public static async Task RunAsync(string[] args)
    {
        var db = args.SkipWhile(a => a != "--db").Skip(1).FirstOrDefault();
        var plain = args.TakeWhile(a => a != "--db").ToArray();
        var rows = plain.Length > 0 ? int.Parse(plain[0], CultureInfo.InvariantCulture) : 1_000_000;
        var dataDir = Path.Combine(Path.GetTempPath(), "ruvevezar-bench-" + Guid.NewGuid().ToString("N"));
        var schema = db is not null && db.Contains('=') ? "bench_" + Guid.NewGuid().ToString("N")[..12] : null;
        if (schema is not null) db = await CreateSchemaAsync(db!, schema);
        try
        {
            await using var services = await GameServices.StartAsync(new ServicesOptions
            {
                DataDir = dataDir, SigningKey = Key, Db = db,
                // throughput, not the limits: one loopback client posts as fast as it can
                ScorePostsPerMinute = 0, ProfilePostsPerMinute = 0,
            });
            Console.WriteLine("storage: " + ScoreStoreFactory.Describe(services.Store));
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 });

            foreach (var clients in new[] { 1, 32 })
                await PostsAsync(http, services.ScoreUrl, clients, TimeSpan.FromSeconds(5));

            var setup = Stopwatch.StartNew();
            var now = DateTimeOffset.UtcNow;
            var random = new Random(7);
            await services.Store.BulkInsertAsync(Enumerable.Range(0, rows).Select(i => new ScoreEntry(
                Guid.NewGuid().ToString(), "Player" + (i % 200_000), $"player{i % 200_000}@example.com",
                random.Next(0, 100), now)), CancellationToken.None);
            Console.WriteLine($"bulk insert of {rows:N0} scores: {setup.Elapsed.TotalSeconds:F1} s " +
                              $"({await services.Store.CountScoresAsync(CancellationToken.None):N0} stored)");

            await LeaderboardAsync(http, services.LeaderboardUrl, 2000);
            await PostsAsync(http, services.ScoreUrl, 32, TimeSpan.FromSeconds(5));
        }
        finally
        {
            if (schema is not null) await DropSchemaAsync(db!, schema);
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task<string> CreateSchemaAsync(string connection, string schema)
    {
        await using var open = new NpgsqlConnection(connection);
        await open.OpenAsync();
        await using var create = new NpgsqlCommand("CREATE SCHEMA " + schema, open);
        await create.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString;
    }

    private static async Task DropSchemaAsync(string connection, string schema)
    {
        await using var open = new NpgsqlConnection(connection);
        await open.OpenAsync();
        await using var drop = new NpgsqlCommand("DROP SCHEMA IF EXISTS " + schema + " CASCADE", open);
        await drop.ExecuteNonQueryAsync();
    }

    private static async Task PostsAsync(HttpClient http, string scoreUrl, int clients, TimeSpan duration)
    {
        var accepted = 0;
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
        {
            var i = 0;
            while (watch.Elapsed < duration)
            {
                // scores one match can reach, or the service refuses them
                using var request = Post(scoreUrl, "Bench" + client, $"bench{client}@example.com", i++ % 30);
                using var response = await http.SendAsync(request);
                if (response.StatusCode != HttpStatusCode.OK)
                    throw new InvalidOperationException("post refused: " + response.StatusCode);
                Interlocked.Increment(ref accepted);
            }
        }));
        Console.WriteLine($"posts, {clients,2} clients: {accepted / watch.Elapsed.TotalSeconds:N0} accepted/s");
    }

    private static async Task LeaderboardAsync(HttpClient http, string url, int requests)
    {
        for (var i = 0; i < 50; i++)
            await http.GetStringAsync(url);
        var times = new double[requests];
        for (var i = 0; i < requests; i++)
        {
            var watch = Stopwatch.StartNew();
            await http.GetStringAsync(url);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"leaderboard ({requests} GETs): median {times[requests / 2]:F2} ms, " +
                          $"p99 {times[(int)(requests * 0.99)]:F2} ms");
    }

    private static HttpRequestMessage Post(string scoreUrl, string name, string email, int score)
    {
        var session = Guid.NewGuid().ToString("D");
        var ts = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var scoreText = score.ToString(CultureInfo.InvariantCulture);
        var body = "{\"user\": {\"userName\":\"" + name + "\",\"userEmail\":\"" + email + "\",\"sessionId\":\"" +
                   session + "\",\"score\":{\"score\":\"" + scoreText + "\",\"targetName\":\"RuvevEzar\",\"valid\": 1}}}";
        var sign = Convert.ToHexStringLower(SHA512.HashData(Encoding.ASCII.GetBytes(
            name + email + session + scoreText + "RuvevEzar" + Key + ts)));
        return new HttpRequestMessage(HttpMethod.Post, scoreUrl + "?ts=" + ts + "&sign=" + sign)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
    }
}
