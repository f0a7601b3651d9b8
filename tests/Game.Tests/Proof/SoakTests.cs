/*
 * Plays four apps one after another, fifty matches each, and compares the scores the game posted
 * with those the services stored. In each run a bot component plays inside the scene while a
 * SceneDriver steps frames until the bot is done and the answers are in. One ProofLog and one data
 * folder serve all the runs, so posts, answers and errors add up and are judged together at the
 * end.
 */
using System.Diagnostics;
using System.Text;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Testing;
using RuvevEzarKicking.Tests.Screens;
using Xunit.Abstractions;

namespace RuvevEzarKicking.Tests.Proof;

/// <summary>
/// Many whole matches in one process, played by the bot through the pointer alone, restarting from the
/// game over screen: nothing goes wrong and every score is stored once. The heap is printed here and
/// measured in the soak benchmark.
/// </summary>
public sealed class SoakTests : IClassFixture<ProofServices>, IDisposable
{
    private const float Step = 1f / 60f;
    private const int Apps = 4;
    private const int MatchesPerApp = 50;
    /// <summary>
    /// Written into the served configuration through Document, which keeps two hundred matches
    /// affordable.
    /// </summary>
    private const int MatchSeconds = 15;

    private readonly ProofServices _services;
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("proof-soak-").FullName;

    public SoakTests(ProofServices services, ITestOutputHelper output)
    {
        _services = services;
        _output = output;
    }

    [Fact]
    [Trait("Category", "Soak")]
    public async Task Two_hundred_matches_store_every_score_once_with_no_error()
    {
        var document = Encoding.UTF8.GetBytes(_services.Document(timer: MatchSeconds));
        using var configServer = LoopbackHttpServer.Start().Otherwise(HttpAnswer.Bytes(document, "application/json"));
        var settings = new BuildSettings();
        settings.UseServicesAt(_services.Services.BaseAddress);
        settings.defaultConfigUrl = configServer.Url("/config.json");

        // Keeps only the answers to stored scores, so the number of kept lines is the number of
        // confirmed posts.
        var log = new ProofLog(l => l == "{\"status\":\"stored\"}");
        var heap = new List<(int Matches, long Bytes)>();
        var clock = Stopwatch.StartNew();
        var total = 0;
        var quits = 0;
        long frames = 0;

        for (var run = 0; run < Apps; run++)
        {
            // Each app gets a fresh context, but they all write to the same log.
            var context = log.Context();
            var host = new RecordingHost(context);
            var prefs = PreferenceStore.InFolder(_folder, context.Log);
            prefs.SetString("username", "Soak Kicker");
            prefs.SetString("email", "soak@example.com");
            // The seeds differ from run to run yet are fixed: 100 to 103 for the apps and 1 to 4
            // for the bots, so the runs vary and can still be repeated.
            using var app = GameApp.Create(new GameAppOptions { DataFolder = _folder, Settings = settings, Seed = 100 + run, Context = context }, prefs);
            var bot = app.Scene.CreateObject("SoakBot").AddComponent(new AutoPlayer { TargetMatches = MatchesPerApp, Seed = run + 1 });
            var seen = 0;
            var driver = new SceneDriver(app.Scene, Step);
            // the bot takes about 80 s of frame time a match, screens included
            driver.RunUntilAnswered(() =>
            {
                // The condition is polled, so a finished match shows as a change in the bot's
                // count and is added to the total once.
                if (bot.MatchesFinished != seen)
                {
                    seen = bot.MatchesFinished;
                    total++;
                    // Ten samples over 200 matches. The forced collection leaves out garbage, so a
                    // rising series points to objects still being held.
                    if (total % 20 == 0) heap.Add((total, GC.GetTotalMemory(forceFullCollection: true)));
                }
                // The limit of 240 s a match gives 12,000 s for fifty, three times the expected 80
                // s each.
                return bot.Finished;
            }, $"app {run} to play its {MatchesPerApp} matches", seconds: MatchesPerApp * 240f);
            // The last post may still be under way when the bot leaves.
            driver.RunUntilAnswered(() => Answers(log) >= log.PostedSessions.Count || log.Errors.Any(), "the last score posts");
            frames += driver.Frames;
            Assert.Equal(MatchesPerApp, seen);
            quits += host.Intents.Count(i => i == "quit");
        }
        var elapsed = clock.Elapsed;

        var posted = log.PostedSessions.ToList();
        // Asked once the loop is over, when each app has waited for its answers and been disposed.
        var (stored, missing) = await _services.StoredScoresAsync(posted);
        var peak = Process.GetCurrentProcess().PeakWorkingSet64;

        _output.WriteLine($"{total} matches of {MatchSeconds} s, {frames:N0} frames in {elapsed.TotalSeconds:F1} s " +
                          $"({frames / elapsed.TotalSeconds:N0} frames/s), {log.Lines:N0} log lines");
        _output.WriteLine($"score posts sent {posted.Count}, distinct {posted.Distinct().Count()}, stored {stored}, missing {missing.Count}");
        _output.WriteLine("managed heap after a full collection, every 20 matches (MB): " +
                          string.Join(" ", heap.Select(h => $"{h.Matches}:{h.Bytes / 1048576.0:F1}")));
        _output.WriteLine($"process peak working set: {peak / 1048576.0:F0} MB");

        Assert.Empty(log.Errors);
        Assert.Equal(Apps, quits);
        Assert.Equal(Apps * MatchesPerApp, total);
        Assert.Equal(total, posted.Count);
        // With 200 posts and 200 distinct session ids, no score was sent twice; the two checks
        // below show that each one arrived.
        Assert.Equal(total, posted.Distinct().Count());
        Assert.Empty(missing);
        Assert.Equal(total, stored);
    }

    /// <summary>
    /// Runs over all the apps, as PostedSessions does, so the two counts can be compared in any
    /// run.
    /// </summary>
    private static int Answers(ProofLog log) => log.Kept.Count;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
