using System.Collections;
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking.Assets;

/// <summary>
/// Fetches remotely configured pictures, keeps them in memory by address and in the picture cache
/// "headshots", and counts the stored ones until the announced number is reached.
/// </summary>
public sealed class ImageDownloader : Component
{
    public const string CacheFolder = Config.PictureCacheFolder;

    public int TotalImages;
    public int ImageDownloaded;
    public GameEvent AllImagesDownloaded = new();
    public bool isDownloadImageTiggred;
    public GameEvent<string> ImageDownloadingDone = new();

    private static readonly SceneSlot<ImageDownloader> InstanceSlot = new("ImageDownloader.Instance");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static ImageDownloader? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private static readonly SceneSlot<Dictionary<string, Texture>> SeverAssetsSlot =
        new("ImageDownloader.SeverAssets", static () => new Dictionary<string, Texture>(StringComparer.Ordinal));

    /// <summary>Pictures by exact address, one table per scene; it lives as long as the scene and is renewed when a downloader first runs.</summary>
    public static Dictionary<string, Texture> SeverAssets
    {
        get => SeverAssetsSlot.Required;
        set => SeverAssetsSlot.Value = value;
    }

    /// <summary>Scene setting: the save store that holds the picture cache; the configuration loader's when unset. Without one nothing is cached.</summary>
    public SaveStore? saveStore;

    /// <summary>Picture requests sent and not yet released.</summary>
    internal int RequestsInFlight { get; private set; }

    private PicturePrefetch? _prefetch;
    private int _coverWidth;
    private int _coverHeight;

    /// <summary>
    /// Starts decoding the picture cache in the background, each picture reduced to what a screen
    /// of the given size needs; downloads are reduced alike. Without it cached pictures are decoded
    /// when asked for, at full size.
    /// </summary>
    public void PrefetchCache(int screenWidth, int screenHeight)
    {
        _coverWidth = screenWidth;
        _coverHeight = screenHeight;
        if (Store is { } store) _prefetch = PicturePrefetch.Start(store, CacheFolder, screenWidth, screenHeight);
    }

    /// <summary>Cache entries whose background decode was started.</summary>
    internal int PrefetchedEntries => _prefetch?.Count ?? 0;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void Start()
    {
        SeverAssets = new Dictionary<string, Texture>(StringComparer.Ordinal);
    }

    /// <summary>The cache entry of an address: one plain file directly under "headshots", whatever the address holds.</summary>
    public static string CacheEntryOf(string url) => SaveStore.CacheEntryPath(CacheFolder, url);

    /// <summary>The picture task for one address; the caller runs it as a timed task of its own and it ends with that component.</summary>
    public IEnumerator GetTexture2DFromURL(string? url)
    {
        var fetch = new PictureFetch(this);
        fetch.Steps = Fetch(url, fetch);
        return fetch;
    }

    private IEnumerator Fetch(string? url, PictureFetch fetch)
    {
        if (string.IsNullOrEmpty(url)) yield return null;
        if (url is null) yield break;

        var held = SeverAssets.ContainsKey(url);
        Log.Info(url + (held ? "True" : "False"));
        if (held || url.Length == 0)
        {
            ImageDownloadingDone.Raise(url);
            yield break;
        }

        var cached = LoadFromCache(url);
        if (cached is not null)
        {
            SeverAssets[url] = cached;
            ImageDownloadingDone.Raise(url);
            ImageDownloaded++;
            Log.Info(url + " loaded from cache");
            CheckCount();
            yield break;
        }

        Log.Info(url);
        var request = WebRequest.GetTexture(url, _coverWidth, _coverHeight).Send();
        RequestsInFlight++;
        fetch.Request = request;
        try
        {
            yield return request;

            if (request.Texture is null)
            {
                Log.Info(request.Error ?? "No picture in the response");
                // a successful answer that holds no picture ends here, before the count check
                if (request.StatusCode is >= 200 and < 300) yield break;
            }
            else
            {
                var picture = request.Texture;
                Log.Info("Downloading Image" + url);
                picture.EdgeMode = TextureEdgeMode.Clamp;

                if (SeverAssets.ContainsKey(url))
                {
                    ImageDownloadingDone.Raise(url);
                }
                else
                {
                    SeverAssets[url] = picture;
                    ImageDownloadingDone.Raise(url);
                    if (!StoreInCache(url, picture, request.Bytes)) yield break;
                    ImageDownloaded++;
                }
            }
        }
        finally
        {
            fetch.Release();
        }

        CheckCount();
    }

    private void CheckCount()
    {
        if (ImageDownloaded < TotalImages) return;
        Log.Info("All images downloaded");
        if (isDownloadImageTiggred) return;
        isDownloadImageTiggred = true;
        _prefetch?.Clear();
        AllImagesDownloaded.Raise();
        Log.Info("Downloaded All Images");
    }

    private SaveStore? Store => saveStore ?? Config.Instance?.saveStore;

    /// <summary>The cached picture of an address, or null. An entry that cannot be decoded is deleted, so the picture is fetched again.</summary>
    private Texture? LoadFromCache(string url)
    {
        var saveStore = Store;
        if (saveStore is null) return null;
        var entry = CacheEntryOf(url);
        if (!saveStore.Exists(entry)) return null;
        // decoded in the background since the start, in the common case; read here otherwise
        if (_prefetch?.Take(entry) is { } ready) return ready;
        if (saveStore.TryReadPicture(entry, out var picture, out var error)) return PictureCodec.Reduced(picture!, _coverWidth, _coverHeight);

        Log.Warning($"{url}: cached picture unreadable, fetching it again ({error})");
        try
        {
            saveStore.Delete(entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{url}: cached picture could not be deleted: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// Replaces the cache entry; false when the store refuses it (no picture extension). A folder that
    /// cannot be written (full, read-only) only costs the cache: the picture arrived and still counts.
    /// </summary>
    private bool StoreInCache(string url, Texture picture, byte[] downloaded)
    {
        var saveStore = Store;
        if (saveStore is null) return true;
        var entry = CacheEntryOf(url);
        try
        {
            saveStore.Delete(entry);
            // bytes already in the format the entry asks for are kept as they came: encoding again costs the frame loop far more.
            // The frame does not wait for the disk: an entry a power cut empties is read as damaged and fetched again.
            var format = SaveStore.FormatForName(entry);
            if (format != PictureFormat.Unknown && PictureCodec.Detect(downloaded) == format)
                saveStore.WriteBytes(entry, downloaded, durable: false);
            else
                saveStore.WritePicture(entry, picture, durable: false);
            return true;
        }
        catch (NotSupportedException e)
        {
            Log.Warning($"{url}: not cached: {e.Message}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{url}: not cached, the data folder cannot be written: {e.Message}");
            return true;
        }
    }

    /// <summary>
    /// A running picture task. Its owner drops it when its object goes inactive: the request is
    /// released at once instead of running on unread.
    /// </summary>
    internal sealed class PictureFetch : IEnumerator
    {
        private readonly ImageDownloader _downloader;

        public PictureFetch(ImageDownloader downloader) => _downloader = downloader;

        public IEnumerator Steps { get; set; } = Enumerable.Empty<object>().GetEnumerator();
        public WebRequest? Request { get; set; }
        public object? Current => Steps.Current;

        public bool MoveNext() => Steps.MoveNext();

        public void Reset() => throw new NotSupportedException();

        /// <summary>Releases the request, if one is out; safe to call more than once, and while the task runs.</summary>
        public void Release()
        {
            if (Request is null) return;
            Request.Dispose();
            Request = null;
            _downloader.RequestsInFlight--;
        }
    }
}
