/*
 * Starts the embedded services, builds one game over a temporary data folder, and lets a bot
 * component drive it while a loop ticks the scene with a fixed step until the bot reports it is
 * finished. Each tick is bracketed by clock and allocation readings, which are kept only for
 * frames that began in a running match after the first one ended. The samples are sorted and
 * summarised once the loop is over.
 */
using System.Diagnostics;
using System.Globalization;
using RuvevEzarKicking.Services;

namespace RuvevEzarKicking.Bench.Soak;

/// <summary>
/// The whole game, headless, against the embedded services, played by the bot for full 60-second
/// matches restarted from the game over screen. Every frame of a running match is timed (Scene.Tick)
/// and its allocations counted on the main thread; the managed heap is sampled every 20 matches.
/// A plain timed runner: `dotnet run -c Release --project bench -- play [MATCHES]`.
/// </summary>
public static class HeadlessPlayBenchmark
{
    private const float Frame = 1f / 60f;

    public static async Task RunAsync(string[] args)
    {
        var matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        var root = Directory.CreateTempSubdirectory("ruvevezar-play-bench-").FullName;
        try
        {
            var (services, settings) = await DemoServices.StartAsync();
            // Disposal runs in reverse order at the end of the try block: the game first, then the
            // services it talks to, and only then does the finally block delete their folder.
            await using var _ = services;
            var folder = Path.Combine(root, "game");
            var context = SilentGame.Context();
            var prefs = RuvevEzarKicking.Platform.Stores.PreferenceStore.InFolder(folder, context.Log);
            prefs.SetString("username", "Bench Kicker");
            prefs.SetString("email", "bench@example.com");
            using var app = GameApp.Create(new GameAppOptions { DataFolder = folder, Settings = settings, Seed = 9, Context = context }, prefs);
            var bot = app.Scene.CreateObject("BenchBot").AddComponent(new AutoPlayer { TargetMatches = matches, Seed = 9 });

            // A 60-second match is about 3600 frames, so 3700 per match leaves room for the lists
            // not to grow mid-run.
            var times = new List<double>(matches * 3700);
            var bytes = new List<long>(matches * 3700);
            var heap = new List<string>();
            var seen = 0;
            var playing = 0.0;
            var wall = Stopwatch.StartNew();
            while (!bot.Finished)
            {
                if (wall.Elapsed > TimeSpan.FromMinutes(30)) throw new TimeoutException("the bot never finished");
                // Read before the tick, so the frame that ends a match still counts as play and
                // the one that starts it does not.
                var inMatch = app.Parts.Rules.currentGameState == GameState.OnGoing;
                // The counter is per thread; no await lies between the two readings, so both come
                // from the same thread.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                app.Tick(Frame);
                var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (inMatch && seen > 0)
                {
                    // the first match is warm-up (JIT, first pictures drawn)
                    times.Add(elapsed);
                    bytes.Add(allocated);
                    playing += elapsed;
                }
                if (bot.MatchesFinished == seen) continue;
                // Updated after the sampling above, so the first match's last frame is still left
                // out as warm-up.
                seen = bot.MatchesFinished;
                if (seen % 20 == 0 || seen == 1)
                    heap.Add($"{seen}:{GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:F1}");
            }
            var total = wall.Elapsed;

            times.Sort();
            var sortedBytes = bytes.OrderBy(b => b).ToList();
            // Needs sorted input: with 1000 values, q = 0.99 reads index 990.
            double P(List<double> v, double q) => v[Math.Min(v.Count - 1, (int)(v.Count * q))];
            var matchSeconds = times.Count * Frame;
            Console.WriteLine($"{seen} matches in {total.TotalSeconds:F1} s; timed {times.Count:N0} in-match frames (matches 2..{seen})");
            Console.WriteLine($"Scene.Tick while playing: median {P(times, 0.5) * 1000:F0} us, p99 {P(times, 0.99) * 1000:F0} us, " +
                              $"max {times[^1]:F2} ms, mean {times.Average() * 1000:F0} us");
            Console.WriteLine($"allocated per frame while playing: median {sortedBytes[sortedBytes.Count / 2]:N0} B, " +
                              $"p99 {sortedBytes[(int)(sortedBytes.Count * 0.99)]:N0} B, mean {bytes.Average():N0} B");
            // Game seconds played over real seconds spent inside those ticks; the second figure
            // credits 60 s per match, warm-up included, against the whole wall time.
            Console.WriteLine($"match play as a multiple of real time: {matchSeconds / (playing / 1000):F0}x " +
                              $"(whole run incl. screens: {(seen * 60.0) / total.TotalSeconds:F0}x)");
            Console.WriteLine("managed heap after a full collection (match:MB): " + string.Join(" ", heap));
            Console.WriteLine($"process peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F0} MB");
        }
        finally
        {
            // A folder that is still in use is left behind rather than hiding an exception already
            // on its way out.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
