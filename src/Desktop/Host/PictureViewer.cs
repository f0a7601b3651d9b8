/*
 * Finds a viewer program for the running system and starts it on the given path; a missing program
 * or one of the start failures caught here is logged and returned as false.
 */
using System.Diagnostics;
using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Desktop.Host;

/// <summary>Opens a saved picture with the system's viewer, without a shell: the path goes over as one argument.</summary>
public static class PictureViewer
{
    public static bool Open(string path)
    {
        var program = FindOpener();
        if (program is null)
        {
            Log.Info("No picture viewer found; open the file yourself: " + path);
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(path);
            // Disposing releases only this handle, and the viewer runs on; true means a process
            // was started, not that the picture was shown.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The picture viewer could not be started: {e.Message}");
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
            // Relative PATH entries are passed over, so the working directory cannot decide which
            // program runs; the first full match wins.
            if (Path.IsPathFullyQualified(candidate) && File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
