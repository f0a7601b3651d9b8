using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Stores;

namespace RuvevEzarKicking.Assets;

/// <summary>
/// Reads and decodes the picture cache's entries on worker threads from the moment the game starts,
/// each reduced to what the screen needs, so that when the configuration later asks for a cached
/// picture it is ready (or being finished) and the frame that asks does not decode it.
/// </summary>
internal sealed class PicturePrefetch
{
    /// <summary>Entries decoded at most, newest first: a folder full of old entries must not cost the start.</summary>
    public const int MaxEntries = 48;

    private readonly SaveStore _store;
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private readonly Task _listed;

    private sealed record Pending(long Length, DateTime Written, Task<Texture?> Picture);

    private PicturePrefetch(SaveStore store, string folder, int coverWidth, int coverHeight)
    {
        _store = store;
        _listed = Task.Run(() => List(folder, coverWidth, coverHeight));
    }

    /// <summary>Starts decoding what <paramref name="folder"/> of <paramref name="store"/> holds, in the background.</summary>
    public static PicturePrefetch Start(SaveStore store, string folder, int coverWidth, int coverHeight) =>
        new(store, folder, coverWidth, coverHeight);

    /// <summary>Entries whose decode was started.</summary>
    public int Count
    {
        get
        {
            _listed.Wait();
            lock (_pending) return _pending.Count;
        }
    }

    private void List(string folder, int coverWidth, int coverHeight)
    {
        FileInfo[] files;
        try
        {
            var full = new DirectoryInfo(_store.FullPath(folder));
            if (!full.Exists) return;
            files = full.GetFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return;
        }
        foreach (var file in files.OrderByDescending(f => f.LastWriteTimeUtc).Take(MaxEntries))
        {
            if (SaveStore.FormatForName(file.Name) == PictureFormat.Unknown) continue;
            var entry = folder + "/" + file.Name;
            var picture = Task.Run(() => Decode(entry, coverWidth, coverHeight));
            lock (_pending) _pending[entry] = new Pending(file.Length, file.LastWriteTimeUtc, picture);
        }
    }

    private Texture? Decode(string entry, int coverWidth, int coverHeight)
    {
        try
        {
            var bytes = _store.ReadBytes(entry);
            if (!PictureCodec.TryDecode(bytes, out var picture, out _, entry)) return null;
            return PictureCodec.Reduced(picture!, coverWidth, coverHeight);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The decoded picture of a cache entry, waiting for its decode when that is still running; null
    /// when the entry was not prefetched, has changed on disk since, or could not be read (the
    /// caller then reads it itself and reports why). Each entry is handed out once.
    /// </summary>
    public Texture? Take(string entry)
    {
        _listed.Wait();
        Pending? pending;
        lock (_pending)
        {
            if (!_pending.Remove(entry, out pending)) return null;
        }
        try
        {
            var file = new FileInfo(_store.FullPath(entry));
            if (!file.Exists || file.Length != pending.Length || file.LastWriteTimeUtc != pending.Written) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
        return pending.Picture.GetAwaiter().GetResult();
    }

    /// <summary>Lets go of every picture not handed out; their decodes finish unseen.</summary>
    public void Clear()
    {
        lock (_pending) _pending.Clear();
    }
}
