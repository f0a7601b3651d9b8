/*
 * Opens its file once in the constructor, creating the folder if needed, and holds it until
 * Dispose; writes and disposal share one lock, so lines from several threads do not mix.
 */
namespace RuvevEzarKicking.Platform.Diagnostics;

/// <summary>Appends each line to a file, flushed per line so a crash keeps what was written.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(path);
        // A bare file name gives an empty directory, which CreateDirectory would reject.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Append keeps earlier content, and the share mode lets others open the file meanwhile.
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "W ", LogLevel.Error => "E ", _ => "I " };
        lock (_gate) _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {prefix}{message}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
