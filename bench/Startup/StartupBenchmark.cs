using System.Diagnostics;
using System.Globalization;
using RuvevEzarKicking.Services;

namespace RuvevEzarKicking.Bench.Startup;

/// <summary>
/// Start-up of the whole game, headless, against the embedded services: from building the scene to
/// every picture present (the loading screen hides) and to the splash screen fully shown. Cold runs
/// start from an empty data folder; warm runs from one whose picture cache is filled. Frames of 1/60 s
/// run as fast as the machine allows, so the fades take their game time in fewer real milliseconds.
/// A plain timed runner: `dotnet run -c Release --project bench -- startup [RUNS]`.
/// </summary>
public static class StartupBenchmark
{
    private const float Frame = 1f / 60f;

    public static async Task RunAsync(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var root = Directory.CreateTempSubdirectory("ruvevezar-startup-bench-").FullName;
        try
        {
            var (services, settings) = await DemoServices.StartAsync();
            await using var _ = services;

            Measure(settings, Path.Combine(root, "warm-up")); // JIT and the services' first answers
            var warmFolder = Path.Combine(root, "warm");
            Measure(settings, warmFolder);

            var cold = Enumerable.Range(0, runs).Select(i => Measure(settings, Path.Combine(root, "cold" + i))).ToList();
            var warm = Enumerable.Range(0, runs).Select(_ => Measure(settings, warmFolder)).ToList();
            Report("cold (empty cache)", cold);
            Report("warm (cached pictures)", warm);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static Result Measure(BuildSettings settings, string folder)
    {
        var clock = Stopwatch.StartNew();
        using var app = GameApp.Create(new GameAppOptions { DataFolder = folder, Settings = settings, Seed = 1, Context = SilentGame.Context() });
        var parts = app.Parts;
        var frames = 0;
        double pictures = 0, longest = 0;
        while (parts.Screens.Splash.screenCG is not { Alpha: > 0.99f })
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the splash screen never showed");
            var start = Stopwatch.GetTimestamp();
            app.Tick(Frame);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
            if (pictures == 0 && parts.Downloader.isDownloadImageTiggred) pictures = clock.Elapsed.TotalMilliseconds;
        }
        return new Result(pictures, clock.Elapsed.TotalMilliseconds, frames, parts.Downloader.ImageDownloaded, longest);
    }

    private static void Report(string name, List<Result> results)
    {
        Console.WriteLine($"{name}, {results.Count} runs, {results[0].Pictures} pictures: " +
                          $"all pictures median {Statistics.Median(results.Select(r => r.PicturesMs)):F0} ms " +
                          $"(min {results.Min(r => r.PicturesMs):F0}, max {results.Max(r => r.PicturesMs):F0}); " +
                          $"splash shown median {Statistics.Median(results.Select(r => r.SplashMs)):F0} ms " +
                          $"(min {results.Min(r => r.SplashMs):F0}, max {results.Max(r => r.SplashMs):F0}), " +
                          $"median {Statistics.Median(results.Select(r => (double)r.Frames)):F0} frames, " +
                          $"longest frame median {Statistics.Median(results.Select(r => r.LongestFrameMs)):F0} ms");
    }

    private readonly record struct Result(double PicturesMs, double SplashMs, int Frames, int Pictures, double LongestFrameMs);
}
