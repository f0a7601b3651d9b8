/*
 * Appends each intent as one line of JSON to a file in the data folder and can read the lines
 * back. Write prepares the whole line in memory first, and both methods then touch the file under
 * the same lock, so a reader using this instance does not meet a half-written line.
 */
using System.Text;
using System.Text.Json;

namespace RuvevEzarKicking.Desktop.Host;

/// <summary>The analytics the host would send, one JSON object per line, so a developer can follow every page view and click.</summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private readonly object _gate = new();
    /// <summary>
    /// Replaceable so that a caller can fix the time stamps; the system's UTC clock is the default.
    /// </summary>
    private readonly Func<DateTimeOffset> _now;

    public AnalyticsLog(string dataFolder, Func<DateTimeOffset>? now = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        // Made absolute once, so a later change of the working directory does not move the log.
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public void Write(string intent, IReadOnlyList<KeyValuePair<string, string>> values)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes the JSON into the buffer before it is
        // read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _now().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("intent", intent);
            foreach (var (name, value) in values) json.WriteString(name, value);
            json.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        lock (_gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line, new UTF8Encoding(false));
        }
    }

    /// <summary>Every line written so far, parsed; an absent log reads as none.</summary>
    public IReadOnlyList<JsonElement> ReadAll()
    {
        lock (_gate)
        {
            if (!File.Exists(FilePath)) return [];
            // Clone gives each element its own data, independent of the JsonDocument it was parsed
            // from.
            return File.ReadAllLines(FilePath).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        }
    }
}
