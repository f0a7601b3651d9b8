/*
 * Hands a web address to the platform's opener program: FindOpener picks the program, Open starts
 * it without waiting, and a missing opener or a failed start becomes a log line and a false
 * result.
 */
using System.ComponentModel;
using System.Diagnostics;
using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>Opens a web address with the system's opener; no shell, the address goes over as one argument.</summary>
public static class SystemBrowser
{
    /// <summary>
    /// True means only that the opener was started; its exit code is not read, so a page that fails
    /// to load goes unnoticed here.
    /// </summary>
    public static bool Open(string address)
    {
        var program = FindOpener();
        if (program is null)
        {
            Log.Info("No browser opener found; open this address yourself: " + address);
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(address);
            // Disposing releases the process handle only; the opener runs on.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The browser could not be started: {e.Message}");
            return false;
        }
    }

    private static string? FindOpener()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        var name = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            // Relative entries are skipped: on Linux, PATH "bin:/usr/bin" tries only
            // /usr/bin/xdg-open.
            if (Path.IsPathFullyQualified(candidate) && File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
