using System.Diagnostics;
using System.Globalization;

namespace RuvevEzarKicking.Bench.Desktop;

/// <summary>
/// Frame time and managed allocations per frame of the real program playing in its window (the
/// bot at the controls, frames of a match in play only), under the X display in DISPLAY or a private Xvfb. Frames run unpaced so
/// the figure is the frame's own cost. `dotnet run -c Release --project bench -- desktop [FRAMES] [WxH] [floor]`;
/// with "floor", the same number of empty frames (cleared and shown, nothing drawn) of a Raylib-only
/// window of that size (bench/WindowFloor) follow on the same display: what no drawing can go below.
/// </summary>
public static class DesktopFrameBenchmark
{
    // With --frame-stats the program counts frames of play only (menus are left out) and leaves the
    // first 60 of them (first uploads) out of the figures.
    private const int WarmUpFrames = 60;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        var size = args.Length > 1 ? args[1] : "540x960";
        var floor = args.Length > 2 && args[2] == "floor";
        var folder = Directory.CreateTempSubdirectory("ruvevezar-desktop-bench-").FullName;
        Process? xvfb = null;
        try
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                (xvfb, display) = StartXvfb();
                if (display is null)
                {
                    Console.Error.WriteLine("no display: DISPLAY is not set and Xvfb could not be started");
                    return 1;
                }
            }
            var stats = Path.Combine(folder, "frames.txt");
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RuvevEzarKicking.Desktop.dll"));
            foreach (var a in new[]
                     {
                         "--size", size, "--autoplay", "--matches", "1000", "--seed", "7",
                         "--frames", (frames + WarmUpFrames).ToString(CultureInfo.InvariantCulture),
                         "--frame-stats", stats, "--data-dir", Path.Combine(folder, "data"),
                     })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            using var program = Process.Start(start)!;
            var errors = program.StandardError.ReadToEndAsync();
            _ = program.StandardOutput.ReadToEndAsync();
            if (!program.WaitForExit(TimeSpan.FromMinutes(10)))
            {
                program.Kill(entireProcessTree: true);
                Console.Error.WriteLine("the program did not finish its frames within ten minutes");
                return 1;
            }
            if (program.ExitCode != 0 || !File.Exists(stats))
            {
                Console.Error.WriteLine($"the program failed ({program.ExitCode}):\n{errors.Result}");
                return 1;
            }
            Console.WriteLine($"desktop window {size} on {display}, bot playing: {File.ReadAllText(stats).Trim()}");
            return floor ? Floor(display, size, frames) : 0;
        }
        finally
        {
            if (xvfb is { HasExited: false }) { xvfb.Kill(); xvfb.WaitForExit(5000); }
            xvfb?.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static int Floor(string display, string size, int frames)
    {
        // built beside the benchmark (a project reference), in the same configuration
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var dll = Path.Combine(Repository.Root(), "bench", "WindowFloor", "bin", configuration, "net10.0", "RuvevEzarKicking.WindowFloor.dll");
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"the floor program is not built: {dll}");
            return 1;
        }
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { dll, "--size", size, "--frames", frames.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var program = Process.Start(start)!;
        var errors = program.StandardError.ReadToEndAsync();
        var output = program.StandardOutput.ReadToEndAsync();
        if (!program.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            program.Kill(entireProcessTree: true);
            Console.Error.WriteLine("the floor program did not finish its frames within five minutes");
            return 1;
        }
        if (program.ExitCode != 0)
        {
            Console.Error.WriteLine($"the floor program failed ({program.ExitCode}):\n{errors.Result}");
            return 1;
        }
        Console.WriteLine($"empty frames, Raylib only, on {display}: {output.Result.Trim()}");
        return 0;
    }

    internal static (Process?, string?) StartXvfb()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x2048x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        Process process;
        try { process = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception) { return (null, null); }
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            process.Kill();
            return (process, null);
        }
        return (process, ":" + number.ToString(CultureInfo.InvariantCulture));
    }
}
