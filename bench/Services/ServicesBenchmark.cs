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
/// Accepted score posts per second over loopback and leaderboard latency with 1,000,000 stored scores.
/// SQLite by default; PostgreSQL with --db and a connection string, where the run gets a schema of its
/// own (dropped afterwards) and measures one instance and then --instances of them (default 3) on that
/// schema. A plain timed runner:
/// `dotnet run -c Release --project bench -- services [ROWS] [--db CONNECTION] [--instances N]`.
/// </summary>
public static class ServicesBenchmark
{
    private const string Key = "BenchSigningKey-0123456789abcdefghijklmn";
    private const int Clients = 32;
    private static readonly TimeSpan PostTime = TimeSpan.FromSeconds(5);

    public static async Task RunAsync(string[] args)
    {
        var db = Option(args, "--db");
        var instances = int.Parse(Option(args, "--instances") ?? (db is null ? "1" : "3"), CultureInfo.InvariantCulture);
        var plain = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) &&
                                         (i == 0 || !args[i - 1].StartsWith("--", StringComparison.Ordinal))).ToArray();
        var rows = plain.Length > 0 ? int.Parse(plain[0], CultureInfo.InvariantCulture) : 1_000_000;
        var postgres = db is not null && db.Contains('=');
        if (!postgres && instances != 1)
            throw new ArgumentException("Several instances need a shared PostgreSQL database (--db).");

        var dataDir = Path.Combine(Path.GetTempPath(), "ruvevezar-bench-" + Guid.NewGuid().ToString("N"));
        var schema = postgres ? "bench_" + Guid.NewGuid().ToString("N")[..12] : null;
        if (schema is not null) db = await CreateSchemaAsync(db!, schema);
        var running = new List<GameServices>();
        try
        {
            for (var i = 0; i < instances; i++)
                running.Add(await GameServices.StartAsync(new ServicesOptions
                {
                    DataDir = Path.Combine(dataDir, "instance" + i),
                    SigningKey = Key,
                    Db = db,
                    // throughput, not the limits: one loopback client posts as fast as it can
                    ScorePostsPerMinute = 0, ProfilePostsPerMinute = 0,
                }));
            var store = running[0].Store;
            Console.WriteLine($"storage: {ScoreStoreFactory.Describe(store)}, {instances} instance(s); load average {LoadAverage()}");
            Console.WriteLine(DiskFlush(dataDir));
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 });
            var first = running.Take(1).ToList();

            await PostsAsync(http, first, 1, "empty store");
            await PostsAsync(http, first, Clients, "empty store");
            if (instances > 1)
                await PostsAsync(http, running, Clients, "empty store");
            await StoreWritesAsync(store, Clients);

            var setup = Stopwatch.StartNew();
            var now = DateTimeOffset.UtcNow;
            var random = new Random(7);
            await store.BulkInsertAsync(Enumerable.Range(0, rows).Select(i => new ScoreEntry(
                Guid.NewGuid().ToString(), "Player" + (i % 200_000), $"player{i % 200_000}@example.com",
                random.Next(0, 100), now)), CancellationToken.None);
            var stored = await store.CountScoresAsync(CancellationToken.None);
            Console.WriteLine($"bulk load of {rows:N0} scores ({(postgres ? "COPY" : "batched inserts")}): " +
                              $"{setup.Elapsed.TotalSeconds:F1} s ({stored:N0} stored)");
            // The loader's million entries are garbage now: collected here, not during the timed reads.
            GC.Collect();
            GC.WaitForPendingFinalizers();

            await LeaderboardAsync(http, first, 5000);
            if (instances > 1)
                await LeaderboardAsync(http, running, 5000);
            await StoreReadsAsync(store, 2000);
            await PostsAsync(http, first, Clients, $"{stored:N0} stored");
            if (instances > 1)
                await PostsAsync(http, running, Clients, $"{stored:N0} stored");
            Console.WriteLine(DiskFlush(dataDir));
            Console.WriteLine(LogPages(dataDir));
            Console.WriteLine($"load average {LoadAverage()}");
        }
        finally
        {
            foreach (var services in running)
                await services.DisposeAsync();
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

    private static string? Option(string[] args, string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();

    // Other work on the machine moves every figure; the run says how busy it was.
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>
    /// What one durable commit waits for at least: 64 KiB written over the same place in a file in the
    /// services' data folder and flushed to the disk, 200 times.
    /// </summary>
    private static string DiskFlush(string dataDir)
    {
        var path = Path.Combine(dataDir, "flush-probe");
        var block = new byte[64 * 1024];
        var times = new double[200];
        using (var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, bufferSize: 0))
        {
            file.Write(block);
            file.Flush(flushToDisk: true);
            for (var i = 0; i < times.Length; i++)
            {
                file.Position = 0;
                file.Write(block);
                var watch = Stopwatch.StartNew();
                file.Flush(flushToDisk: true);
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
        }
        File.Delete(path);
        var mean = times.Average();
        Array.Sort(times);
        return $"disk flush of 64 KiB in the data folder: median {times[times.Length / 2]:F2} ms, mean {mean:F2} ms, p90 {times[(int)(times.Length * 0.9)]:F2} ms";
    }

    /// <summary>
    /// What a commit of about 16 posts writes to SQLite's log: 48 pages, each as a 24-byte frame header
    /// and a 4 KiB page, one after the other over a 4 MiB file written out before (the log is reused
    /// from its beginning, over blocks it already has), then flushed; write and flush timed apart, 200
    /// times. Run last, so that its writes and the deletion of its file do not share the disk with the posts.
    /// </summary>
    private static string LogPages(string dataDir)
    {
        const int pages = 48;
        const int frame = 24 + 4096;
        const int length = 4 << 20;
        var path = Path.Combine(dataDir, "log-probe");
        var writes = new double[200];
        var flushes = new double[200];
        using (var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, bufferSize: 0))
        {
            var block = new byte[64 * 1024];
            for (long at = 0; at < length; at += block.Length)
                RandomAccess.Write(file.SafeFileHandle, block, at);
            file.Flush(flushToDisk: true);
            var page = new byte[frame];
            long next = 0;
            for (var i = 0; i < writes.Length; i++)
            {
                if (next + pages * frame > length)
                    next = 0;
                var watch = Stopwatch.StartNew();
                for (var p = 0; p < pages; p++, next += frame)
                {
                    RandomAccess.Write(file.SafeFileHandle, page.AsSpan(0, 24), next);
                    RandomAccess.Write(file.SafeFileHandle, page.AsSpan(24), next + 24);
                }
                writes[i] = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                file.Flush(flushToDisk: true);
                flushes[i] = watch.Elapsed.TotalMilliseconds;
            }
        }
        File.Delete(path);
        Array.Sort(writes);
        Array.Sort(flushes);
        return $"48 log pages (a commit of about 16 posts): writing median {writes[writes.Length / 2]:F2} ms, " +
               $"flushing median {flushes[flushes.Length / 2]:F2} ms, p90 {flushes[(int)(flushes.Length * 0.9)]:F2} ms";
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

    /// <summary>Each client posts as its own player, one post at a time, every post a new personal best.</summary>
    private static async Task PostsAsync(HttpClient http, IReadOnlyList<GameServices> instances, int clients, string what)
    {
        var accepted = 0;
        var run = Guid.NewGuid().ToString("N")[..6];
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
        {
            var url = instances[client % instances.Count].ScoreUrl;
            var i = 0;
            while (watch.Elapsed < PostTime)
            {
                // scores one match can reach, or the service refuses them
                using var request = Post(url, "Bench" + client, $"bench{client}-{run}@example.com", i++ % 30);
                using var response = await http.SendAsync(request);
                if (response.StatusCode != HttpStatusCode.OK)
                    throw new InvalidOperationException("post refused: " + response.StatusCode);
                Interlocked.Increment(ref accepted);
            }
        }));
        Console.WriteLine($"posts, {clients,2} clients on {instances.Count} instance(s), {what}: " +
                          $"{accepted / watch.Elapsed.TotalSeconds:N0} accepted/s");
    }

    /// <summary>The store alone, without HTTP: what the storage itself sustains for the same posts.</summary>
    private static async Task StoreWritesAsync(IScoreStore store, int writers)
    {
        var stored = 0;
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, writers).Select(async w =>
        {
            var email = $"writer{w}@example.com";
            var i = 0;
            while (watch.Elapsed < PostTime)
            {
                if (await store.IsBannedAsync(email, CancellationToken.None))
                    throw new InvalidOperationException("banned");
                await store.TryAddScoreAsync(new ScoreEntry(Guid.NewGuid().ToString(), "Writer" + w, email, i++,
                    DateTimeOffset.UtcNow), CancellationToken.None);
                Interlocked.Increment(ref stored);
            }
        }));
        Console.WriteLine($"store alone, {writers} writers (ban check and post, no HTTP): " +
                          $"{stored / watch.Elapsed.TotalSeconds:N0} stored/s");
    }

    private static async Task LeaderboardAsync(HttpClient http, IReadOnlyList<GameServices> instances, int requests)
    {
        // The whole answer is read each time, into one buffer: the client's own garbage stays out of the figure.
        var buffer = new byte[256 * 1024];
        async Task GetAsync(string url)
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
            response.EnsureSuccessStatusCode();
            await using var body = await response.Content.ReadAsStreamAsync();
            while (await body.ReadAsync(buffer) > 0)
            {
            }
        }
        for (var i = 0; i < 50; i++)
            await GetAsync(instances[i % instances.Count].LeaderboardUrl);
        var times = new double[requests];
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < requests; i++)
        {
            var watch = Stopwatch.StartNew();
            await GetAsync(instances[i % instances.Count].LeaderboardUrl);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"leaderboard GET on {instances.Count} instance(s) ({requests} in {clock.Elapsed.TotalSeconds:F1} s): " +
                          Percentiles(times));
    }

    /// <summary>The leaderboard query itself, past the one-second cache (the moderators' list runs it every time).</summary>
    private static async Task StoreReadsAsync(IScoreStore store, int reads)
    {
        var times = new double[reads];
        for (var i = 0; i < reads; i++)
        {
            var watch = Stopwatch.StartNew();
            await store.GetRankedPlayersAsync(100, CancellationToken.None);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"top-100 query without the cache ({reads} reads): {Percentiles(times)}");
    }

    private static string Percentiles(double[] times)
    {
        Array.Sort(times);
        return $"median {times[times.Length / 2]:F2} ms, p99 {times[(int)(times.Length * 0.99)]:F2} ms, max {times[^1]:F2} ms";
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
