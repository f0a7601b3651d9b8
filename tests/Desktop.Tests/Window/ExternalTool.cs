/*
 * Looks tools up in the folders of PATH and runs them synchronously, handing back exit code and
 * both output streams; a timeout comes back as a result, not as an exception.
 */
using System.Diagnostics;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>Finds and runs the command-line tools the window tests lean on.</summary>
internal static class ExternalTool
{
    public static bool IsInstalled(string name) => Find(name) is not null;

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the file or PATH is unset.
    /// </summary>
    public static string? Find(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs a tool to completion within <paramref name="timeout"/>; kills it if it overruns.</summary>
    public static (int ExitCode, string Output, string Errors) Run(
        string name, IEnumerable<string> args, string? display, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(name)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // A null display leaves the DISPLAY inherited from this process in place.
        if (display is not null) start.Environment["DISPLAY"] = display;

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {name}");
        // Both pipes are drained while the tool runs; a tool blocked on a full pipe would never
        // exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Children go too, since one holding a pipe open would keep output.Result below
            // waiting.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, output.Result, $"{name} did not finish within {timeout.TotalSeconds} s");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
