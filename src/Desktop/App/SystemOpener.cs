/*
 * Starts the platform's opener on a web address or a picture's path: both public methods go
 * through Open, differing only in the words it logs, and a missing opener or a failed start is
 * logged and returned as false.
 */
using System.ComponentModel;
using System.Diagnostics;
using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// Opens a web address or a saved file with the system's opener (xdg-open, open, explorer). No
/// shell: the target goes over as one argument.
/// </summary>
public static class SystemOpener
{
    public static bool OpenAddress(string address) => Open(address, "browser", "open this address yourself");

    public static bool OpenPicture(string path) => Open(path, "picture viewer", "open the file yourself");

    /// <summary>
    /// The what and hint texts only fill the log lines; true says the opener started, not that the
    /// target was shown.
    /// </summary>
    private static bool Open(string target, string what, string hint)
    {
        var program = FindOpener();
        if (program is null)
        {
            Log.Info($"No {what} found; {hint}: {target}");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(target);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The {what} could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Null comes back only off Windows, when no absolute PATH entry holds the opener; an unset
    /// PATH counts as empty.
    /// </summary>
    private static string? FindOpener()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        var name = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            // The first match in PATH order wins; existence is all that is checked, so a file that
            // cannot be executed fails later, in Process.Start.
            if (Path.IsPathFullyQualified(candidate) && File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
