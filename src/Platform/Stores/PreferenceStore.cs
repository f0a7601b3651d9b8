using System.Text.Json;
using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Platform.Stores;

/// <summary>
/// The persistent key-value store shared by the game and its host: text and integer values, each
/// stored with its type. Reading a key as the other type gives the default, as on the phone.
/// Every change is committed to one JSON file at once, atomically, so the last committed values
/// survive a crash at any moment. Failures are logged, never thrown: values then stay in memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";
    private const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly SortedDictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly GameLog? _log;
    private bool _dirty;

    /// <summary>Opens (or starts) the store kept in <paramref name="filePath"/>.</summary>
    /// <param name="log">Where failures are reported; by default the log of the game running in the calling flow.</param>
    public PreferenceStore(string filePath, GameLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    /// <summary>The store kept as <see cref="DefaultFileName"/> in <paramref name="dataFolder"/>.</summary>
    public static PreferenceStore InFolder(string dataFolder, GameLog? log = null) => new(Path.Combine(dataFolder, DefaultFileName), log);

    public string FilePath { get; }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Text is { } text ? text : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Text is null ? e.Number : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(value, 0));
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, new Entry(null, value));
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key) && !_dirty) return;
            Commit();
        }
    }

    /// <summary>Writes pending values; needed only after a failed write.</summary>
    public void Save()
    {
        lock (_gate)
            if (_dirty) Commit();
    }

    private void Put(string key, Entry entry)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == entry && !_dirty) return;
            _values[key] = entry;
            Commit();
        }
    }

    private void Commit()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            _dirty = false;
        }
        catch (Exception e)
        {
            _dirty = true;
            ReportError($"Preferences could not be written to {FilePath}: {e.Message}. Values stay in memory and are written with the next change.");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", FormatVersion);
            json.WriteStartObject("values");
            foreach (var (key, entry) in _values)
            {
                json.WriteStartObject(key);
                if (entry.Text is { } text) json.WriteString("string", text);
                else json.WriteNumber("int", entry.Number);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        AtomicFile.RemoveStaleTemps(FilePath);
        byte[] content;
        try
        {
            if (!File.Exists(FilePath)) return;
            content = File.ReadAllBytes(FilePath);
        }
        catch (Exception e)
        {
            ReportError($"Preferences could not be read from {FilePath}: {e.Message}. Starting with no stored values.");
            return;
        }

        try
        {
            Parse(content);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            var aside = KeepAside();
            ReportError($"Preferences file {FilePath} is damaged ({e.Message}). Starting with no stored values; "
                      + (aside is null ? "the damaged file could not be moved aside." : $"the damaged file was kept as {aside}."));
        }
    }

    private void Parse(byte[] content)
    {
        using var doc = JsonDocument.Parse(content);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException("expected an object with \"values\"");
        foreach (var item in values.EnumerateObject())
        {
            var value = item.Value;
            if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
                _values[item.Name] = new Entry(s.GetString()!, 0);
            else if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("int", out var n) && n.TryGetInt32(out var number))
                _values[item.Name] = new Entry(null, number);
            else
                throw new FormatException($"value of \"{item.Name}\" is neither a text nor a 32-bit integer");
        }
    }

    private string? KeepAside()
    {
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            File.Move(FilePath, aside);
            return aside;
        }
        catch (Exception)
        {
            try
            {
                File.Copy(FilePath, aside);
                return aside;
            }
            catch (Exception)
            {
                return null;
            }
        }
    }

    /// <summary>Text when <see cref="Text"/> is set, otherwise an integer.</summary>
    private readonly record struct Entry(string? Text, int Number);

    private void ReportError(string message)
    {
        if (_log is not null) _log.Error(message);
        else Log.Error(message);
    }
}
