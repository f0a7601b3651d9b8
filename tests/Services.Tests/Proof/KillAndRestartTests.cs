/*
 * Proves that a score answered with 200 survives a sudden end of the process. Eight posters send
 * signed scores to services running as a separate process, which is killed once at least 300 have
 * been accepted and then started again on the same folder. A session id joins the accepted queue
 * only after its 200 has arrived, so the queue lists what the services promised to keep. Each id
 * is then looked up directly in the store.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using RuvevEzarKicking.Services.Storage;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Proof;

/// <summary>The services killed with SIGKILL while score posts pour in, then started again on the same data folder.</summary>
public sealed class KillAndRestartTests : IDisposable
{
    private const string Key = "KillTestSigningKey-0123456789abcdefghijk";
    private readonly string _dataDir = Directory.CreateTempSubdirectory("proof-kill-").FullName;
    private readonly string _keyFile;

    /// <summary>
    /// The folder exists already, because field initializers run before the constructor body.
    /// Keeping the key file inside it lets Dispose remove both together.
    /// </summary>
    public KillAndRestartTests()
    {
        _keyFile = Path.Combine(_dataDir, "key.txt");
        File.WriteAllText(_keyFile, Key);
    }

    [Fact]
    public async Task Every_score_answered_200_before_a_kill_9_is_still_stored_after_the_restart()
    {
        var accepted = new ConcurrentQueue<string>();
        var refused = new ConcurrentQueue<HttpStatusCode>();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };

        using (var first = await ServicesProcess.StartAsync(_dataDir, _keyFile))
        {
            using var stop = new CancellationTokenSource();
            var clock = Stopwatch.StartNew();
            // ToList starts the eight tasks now. Without it the lazy Select would start none
            // before Task.WhenAll, and the wait for 300 posts would run out.
            var posters = Enumerable.Range(0, 8).Select(client => Task.Run(async () =>
            {
                var n = 0;
                while (!stop.IsCancellationRequested && clock.Elapsed < TimeSpan.FromSeconds(30))
                {
                    var post = ScorePost.New("Kill" + client, $"kill{client}-{n}@example.com", n++ % 30);
                    try
                    {
                        using var answer = await http.SendAsync(post.Request(first.ScoreUrl, Key));
                        if (answer.StatusCode == HttpStatusCode.OK) accepted.Enqueue(post.SessionId);
                        else refused.Enqueue(answer.StatusCode);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Net.Sockets.SocketException)
                    {
                        // the kill cut this one off: it was never answered
                        if (first.HasExited) return;
                    }
                }
            })).ToList();

            while (accepted.Count < 300 && clock.Elapsed < TimeSpan.FromSeconds(25)) await Task.Delay(5);
            // The posters are still sending at this moment, so the kill lands among requests in
            // progress. They finish by themselves when a send fails and HasExited is true.
            first.KillHard();
            await Task.WhenAll(posters);
            stop.Cancel();
        }
        // Without this check a run that accepted nothing would pass, having nothing to lose.
        Assert.True(accepted.Count >= 300, $"only {accepted.Count} posts were accepted before the kill");
        Assert.Empty(refused);

        using (var second = await ServicesProcess.StartAsync(_dataDir, _keyFile))
        {
            // Shows that the restarted services still take posts, and adds this score to those
            // looked up below.
            var after = ScorePost.New("After", "after@example.com", 5);
            using var answer = await http.SendAsync(after.Request(second.ScoreUrl, Key));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            accepted.Enqueue(after.SessionId);

            // Opened from the test on the same data folder while the second process is running, so
            // the lookup does not depend on what the services say over HTTP.
            await using var store = ScoreStoreFactory.Create(null, _dataDir);
            await store.InitializeAsync(CancellationToken.None);
            var lost = new List<string>();
            foreach (var id in accepted)
                if (await store.FindScoreAsync(id, CancellationToken.None) is null) lost.Add(id);
            Assert.True(lost.Count == 0, $"{lost.Count} of {accepted.Count} accepted scores were lost");
            // The store may hold more than the queue: a kill between storing a score and answering
            // it leaves a row whose 200 never arrived.
            Assert.True(await store.CountScoresAsync(CancellationToken.None) >= accepted.Count);
        }
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
