using System.Diagnostics;
using System.Globalization;
using RuvevEzarKicking.Bench.Desktop;

namespace RuvevEzarKicking.Bench.Launch;

/// <summary>
/// The program started cold, as a player starts it, timed from outside: from starting the process
/// to its first frame (the backdrop), to the scene's first picture, to the loading screen hiding
/// (every picture arrived), and to the splash showing; against the floor, a Raylib-only program
/// that opens the same window and draws one frame. Cold runs start from an empty data folder, warm
/// runs from one the first launch filled (same services port, so the picture cache hits). Both
/// programs are published first, as shipped (see src/Desktop/Publishing.props). Then one whole
/// first match per kind, cold and warm, with the bot at the controls and frames unpaced, for the
/// longest frame from the start to the end of the match. With a third argument, another checkout's
/// game is published too, with its own settings, and launched in turn with this one, so that a
/// before and an after share the machine's load.
/// `dotnet run -c Release --project bench -- launch [RUNS] [WxH] [OTHER-CHECKOUT]`.
/// </summary>
public static class LaunchBenchmark
{
    private const string FirstFrame = "First frame shown";
    // the scene's first picture after the backdrop; a tree from before the backdrop shows the scene first
    private const string SceneShown = "Scene first shown";
    private const string PicturesArrived = "Downloaded All Images";
    // the splash screen's page view starts as it is shown
    private const string SplashShown = "zqAnalyticsStartPageView";

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var size = args.Length > 1 ? args[1] : "540x960";
        var against = args.Length > 2 ? Path.GetFullPath(args[2]) : null;
        var root = Directory.CreateTempSubdirectory("ruvevezar-launch-bench-").FullName;
        Process? xvfb = null;
        try
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                (xvfb, display) = DesktopFrameBenchmark.StartXvfb();
                if (display is null)
                {
                    Console.Error.WriteLine("no display: DISPLAY is not set and Xvfb could not be started");
                    return 1;
                }
            }
            var repo = Repository.Root();
            var floor = Publish(Path.Combine(repo, "bench", "WindowFloor"), Path.Combine(root, "floor"), "RuvevEzarKicking.WindowFloor.dll");
            // another checkout of the game (the tree before a change) runs interleaved with this one, launch for launch
            var builds = new List<(string Name, string? Dll)> { ("this tree", Publish(Path.Combine(repo, "src", "Desktop"), Path.Combine(root, "game"), "RuvevEzarKicking.Desktop.dll")) };
            if (against is not null)
                builds.Add((against, Publish(Path.Combine(against, "src", "Desktop"), Path.Combine(root, "against"), "RuvevEzarKicking.Desktop.dll")));
            if (floor is null || builds.Any(b => b.Dll is null)) return 1;

            var port = FreePort().ToString(CultureInfo.InvariantCulture);
            // --verbose: the markers are log lines, which the terminal shows only when asked
            string[] Game(int build, string data) => [builds[build].Dll!, "--size", size, "--data-dir", data, "--services-port", port, "--seed", "3", "--verbose"];
            string Warm(int build) => Path.Combine(root, "warm" + build);

            // one of each first: the disk cache of the files, and the warm folders' pictures
            Launch(display, [floor, "--size", size], [FirstFrame]);
            for (var b = 0; b < builds.Count; b++) Launch(display, Game(b, Warm(b)), [FirstFrame, SceneShown, PicturesArrived, SplashShown]);

            var floors = new List<double>();
            var cold = builds.Select(_ => new List<double[]>()).ToArray();
            var warmRuns = builds.Select(_ => new List<double[]>()).ToArray();
            for (var i = 0; i < runs; i++)
            {
                floors.Add(Launch(display, [floor, "--size", size], [FirstFrame])[0]);
                for (var b = 0; b < builds.Count; b++)
                {
                    cold[b].Add(Launch(display, Game(b, Path.Combine(root, $"cold{b}-{i}")), [FirstFrame, SceneShown, PicturesArrived, SplashShown]));
                    warmRuns[b].Add(Launch(display, Game(b, Warm(b)), [FirstFrame, SceneShown, PicturesArrived, SplashShown]));
                }
            }

            var floorMedian = Statistics.Median(floors);
            Console.WriteLine($"launch in a {size} window on {display}, {runs} runs each, medians (min to max), seconds from starting the process:");
            Console.WriteLine($"  floor (Raylib only): first frame {Describe(floors)}");
            for (var b = 0; b < builds.Count; b++)
            {
                Console.WriteLine($"  {builds[b].Name}:");
                foreach (var (name, results) in new[] { ("cold (empty cache)", cold[b]), ("warm (cached pictures)", warmRuns[b]) })
                {
                    var first = results.Select(r => r[0]).ToList();
                    var scene = results.Select(r => double.IsNaN(r[1]) ? r[0] : r[1]).ToList();
                    Console.WriteLine($"    {name}: first frame {Describe(first)} = {Statistics.Median(first) / floorMedian:0.00}x the floor; " +
                                      $"scene shown {Describe(scene)}; " +
                                      $"loading hidden {Describe(results.Select(r => r[2]).ToList())}; splash {Describe(results.Select(r => r[3]).ToList())}");
                }
            }

            foreach (var (name, warmFolder) in new[] { ("cold", false), ("warm", true) })
                for (var b = 0; b < builds.Count; b++)
                {
                    var stats = Path.Combine(root, $"frames-{name}{b}.txt");
                    var folder = warmFolder ? Warm(b) : Path.Combine(root, $"match-cold{b}");
                    var code = RunToEnd(display, [.. Game(b, folder), "--autoplay", "--matches", "1", "--frame-stats", stats]);
                    var report = File.Exists(stats) ? File.ReadAllText(stats).Trim() : $"no figures (exit {code})";
                    Console.WriteLine($"  first match, {name}, unpaced, {builds[b].Name}: {report}");
                }
            return 0;
        }
        finally
        {
            if (xvfb is { HasExited: false }) { xvfb.Kill(); xvfb.WaitForExit(5000); }
            xvfb?.Dispose();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static string Describe(List<double> values) =>
        string.Create(CultureInfo.InvariantCulture, $"{Statistics.Median(values):0.000} ({values.Min():0.000} to {values.Max():0.000})");

    /// <summary>
    /// Seconds from the start to each marker's first line on standard error; the process is ended
    /// after the last marker's line. A marker the program never writes before it stays NaN.
    /// </summary>
    private static double[] Launch(string display, string[] command, string[] markers)
    {
        var times = new double[markers.Length];
        Array.Fill(times, double.NaN);
        var clock = Stopwatch.StartNew();
        using var process = Start(display, command);
        var seen = 0;
        while (double.IsNaN(times[^1]))
        {
            string? line;
            try
            {
                line = process.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60) - clock.Elapsed).GetAwaiter().GetResult();
            }
            catch (TimeoutException)
            {
                break;
            }
            if (line is null) break;
            var at = clock.Elapsed.TotalSeconds;
            for (var i = 0; i < markers.Length; i++)
            {
                if (!double.IsNaN(times[i]) || !line.Contains(markers[i], StringComparison.Ordinal)) continue;
                times[i] = at;
                seen++;
            }
        }
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (double.IsNaN(times[^1])) throw new InvalidOperationException($"{string.Join(' ', command)}: only {seen} of {markers.Length} markers seen");
        return times;
    }

    private static int RunToEnd(string display, string[] command)
    {
        using var process = Start(display, command);
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return process.ExitCode;
    }

    private static Process Start(string display, string[] command)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in command) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        return process;
    }

    private static string? Publish(string project, string output, string dll)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // each project's own publishing settings: what it ships
        foreach (var a in new[] { "publish", project, "-c", "Release", "-o", output })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var outText = process.StandardOutput.ReadToEndAsync();
        var errText = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode == 0) return Path.Combine(output, dll);
        Console.Error.WriteLine($"publishing {project} failed:\n{outText.Result}{errText.Result}");
        return null;
    }

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
}
