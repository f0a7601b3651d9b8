using System.Text.Json;
using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Platform.Stores;

/// <summary>
/// The persistent key-value store shared by the game and its host: text and integer values, each
/// stored with its type. Reading a key as the other type gives the default, as on the phone.
/// Changes are committed to one JSON file atomically, so the last committed values survive a crash
/// at any moment: at once by the caller, or, with a write-behind clock, by a background writer at
/// most <see cref="CommitDelay"/> after a change (changes made meanwhile share one write), so the
/// caller never waits for the disk. A value is readable from memory the moment it is set.
/// Failures are logged, never thrown: values then stay in memory.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string DefaultFileName = "preferences.json";
    private const int FormatVersion = 1;

    /// <summary>How long a write-behind store lets a change wait before its background write starts.</summary>
    public static readonly TimeSpan CommitDelay = TimeSpan.FromMilliseconds(40);

    private readonly object _gate = new();
    private readonly object _writeGate = new();
    private readonly SortedDictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly GameLog? _log;
    private readonly TimeProvider? _writeBehind;
    private readonly EventHandler? _onExit;
    private ITimer? _timer;
    private bool _dirty;
    private long _changes;
    private long _committed;
    private bool _disposed;

    /// <summary>Opens (or starts) the store kept in <paramref name="filePath"/>.</summary>
    /// <param name="log">Where failures are reported; by default the log of the game running in the calling flow.</param>
    /// <param name="writeBehind">The clock of the background writer; without one every change is written before the call returns.</param>
    public PreferenceStore(string filePath, GameLog? log = null, TimeProvider? writeBehind = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _writeBehind = writeBehind;
        Load();
        if (writeBehind is not null)
        {
            // the last changes reach the disk on any way out of the process, also one nobody disposes for
            _onExit = (_, _) => Flush();
            AppDomain.CurrentDomain.ProcessExit += _onExit;
        }
    }

    /// <summary>The store kept as <see cref="DefaultFileName"/> in <paramref name="dataFolder"/>.</summary>
    public static PreferenceStore InFolder(string dataFolder, GameLog? log = null, TimeProvider? writeBehind = null) =>
        new(Path.Combine(dataFolder, DefaultFileName), log, writeBehind);

    /// <summary>True when every change made so far is on disk (or its write failed and was reported).</summary>
    public bool IsCommitted
    {
        get { lock (_gate) return _committed == _changes; }
    }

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
            _changes++;
        }
        Changed();
    }

    /// <summary>Writes pending values; needed only after a failed write.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (!_dirty) return;
            _changes++;
        }
        Commit();
    }

    /// <summary>Writes every change made so far now, on the calling thread, unless it is on disk already.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            _timer?.Dispose();
            _timer = null;
        }
        Commit();
    }

    /// <summary>Flushes, and stops the background writer; the store stays readable.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_onExit is not null) AppDomain.CurrentDomain.ProcessExit -= _onExit;
        Flush();
    }

    private void Put(string key, Entry entry)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == entry && !_dirty) return;
            _values[key] = entry;
            _changes++;
        }
        Changed();
    }

    private void Changed()
    {
        if (_writeBehind is null || _disposed)
        {
            Commit();
            return;
        }
        lock (_gate)
            _timer ??= _writeBehind.CreateTimer(static s => ((PreferenceStore)s!).Written(), this, CommitDelay, Timeout.InfiniteTimeSpan);
    }

    // On the writer's thread: changes made from here on start a new timer.
    private void Written()
    {
        lock (_gate)
        {
            _timer?.Dispose();
            _timer = null;
        }
        Commit();
    }

    // Writes the newest state unless it is on disk; one write at a time, each of a snapshot taken
    // inside it, so an older state never lands after a newer one.
    private void Commit()
    {
        lock (_writeGate)
        {
            byte[] content;
            long version;
            lock (_gate)
            {
                if (_committed == _changes) return;
                version = _changes;
                content = Serialize();
            }
            try
            {
                AtomicFile.WriteAllBytes(FilePath, content);
                lock (_gate)
                {
                    _committed = version;
                    _dirty = false;
                }
            }
            catch (Exception e)
            {
                // reported, not retried until the next change or Save
                lock (_gate)
                {
                    _committed = version;
                    _dirty = true;
                }
                ReportError($"Preferences could not be written to {FilePath}: {e.Message}. Values stay in memory and are written with the next change.");
            }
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
