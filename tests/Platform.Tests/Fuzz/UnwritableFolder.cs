using System.Diagnostics;

namespace RuvevEzarKicking.Platform.Tests.Fuzz;

/// <summary>
/// Makes a folder refuse new files: read-only by mode, or (for root, whom modes do not stop) marked
/// immutable; or full, as a tiny file system mounted over it and filled. Null with a reason when this
/// machine offers no way.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class UnwritableFolder : IDisposable
{
    private readonly string _path;
    private readonly Action _undo;

    private UnwritableFolder(string path, Action undo)
    {
        _path = path;
        _undo = undo;
    }

    public static UnwritableFolder? ReadOnly(string path, out string reason)
    {
        reason = "";
        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                                   UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        if (RefusesWrites(path))
            return new UnwritableFolder(path, () => File.SetUnixFileMode(path, mode));
        File.SetUnixFileMode(path, mode);
        if (Run("chattr", "+i", path) == 0 && RefusesWrites(path))
            return new UnwritableFolder(path, () => Run("chattr", "-i", path));
        Run("chattr", "-i", path);
        reason = "this user can write into a read-only folder and cannot mark one immutable";
        return null;
    }

    /// <summary>Mounts a 64 KiB file system over the (empty) folder and fills it.</summary>
    public static UnwritableFolder? Full(string path, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path) != 0)
        {
            reason = "mounting a small tmpfs needs Linux and the right to mount";
            return null;
        }
        return new UnwritableFolder(path, () => Run("umount", "-l", path));
    }

    /// <summary>Takes up the rest of the space; a filler that stops with "no space" is what we want.</summary>
    public void Fill()
    {
        try
        {
            using var filler = File.Create(Path.Combine(_path, "filler"));
            var block = new byte[4096];
            for (var i = 0; i < 1024; i++) filler.Write(block);
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => _undo();

    private static bool RefusesWrites(string folder)
    {
        var probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static int Run(string tool, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in arguments) start.ArgumentList.Add(argument);
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
