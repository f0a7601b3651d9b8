namespace RuvevEzarKicking.Platform.Stores;

/// <summary>
/// Replaces a file so that a reader (or a restart after a crash) sees either the old or the new
/// content in full: write a temporary file beside it, flush it to disk, rename it over the target.
/// </summary>
internal static class AtomicFile
{
    private const string TempMarker = ".tmp-";

    /// <param name="durable">Flush the new content to the disk before it replaces the old; without it a
    /// power cut can leave the file empty (never half of either content), as a cache may afford.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, bool durable = true)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: durable);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes temporary files left by writers of <paramref name="path"/> that died mid-write.</summary>
    public static void RemoveStaleTemps(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder)) return;
        var prefix = Path.GetFileName(path) + TempMarker;
        string[] candidates;
        try { candidates = Directory.GetFiles(folder, prefix + "*"); }
        catch (Exception) { return; }
        foreach (var candidate in candidates)
        {
            var rest = Path.GetFileName(candidate)[prefix.Length..];
            var dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest[..dash], out var pid)) continue;
            if (pid != Environment.ProcessId && !IsAlive(pid)) TryDelete(candidate);
        }
    }

    private static string TempPathFor(string path) =>
        $"{path}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}";

    private static bool IsAlive(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception) { /* best effort: a leftover temp file is harmless */ }
    }
}
