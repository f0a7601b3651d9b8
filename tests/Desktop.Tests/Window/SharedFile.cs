namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>Reads a log the running program is still appending to.</summary>
internal static class SharedFile
{
    /// <summary>The file's whole lines; a line still being written is not read yet.</summary>
    public static string ReadWholeLines(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        var end = text.LastIndexOf('\n');
        return end < 0 ? "" : text[..(end + 1)];
    }
}
