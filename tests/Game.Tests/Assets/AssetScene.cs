using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Assets;

/// <summary>
/// One start of the game's picture machinery: a scene with a downloader over a save store in a
/// temporary folder, driven a frame at a time.
/// </summary>
internal sealed class AssetScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public AssetScene(string? dataFolder = null, bool ownsFolder = true)
    {
        OwnsFolder = dataFolder is null && ownsFolder;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "assets-test-" + Guid.NewGuid().ToString("N"), "data");
        Directory.CreateDirectory(DataFolder);
        Store = new SaveStore(DataFolder);
        Scene = new Scene();
        Scene.Context.Log.AddSink(LogLines);
        Driver = new SceneDriver(Scene, Dt);
        Downloader = Scene.CreateObject("ImageDownloader").AddComponent<ImageDownloader>();
        Downloader.saveStore = Store;
        Frame();
    }

    public Scene Scene { get; }
    public SceneDriver Driver { get; }
    public ImageDownloader Downloader { get; }
    public SaveStore Store { get; }
    public string DataFolder { get; }
    public bool OwnsFolder { get; }
    public CapturingLogSink LogLines { get; } = new();

    public int LogCount(string line) => LogLines.Lines.Count(l => l == line);

    /// <summary>A flat picture component, first run done.</summary>
    public (ServerLoadImage Loader, RawImage Widget) FlatPicture(string name = "picture", bool offline = false, Action<ServerLoadImage>? settings = null)
    {
        var obj = Scene.CreateObject(name);
        var widget = obj.AddComponent<RawImage>();
        var loader = new ServerLoadImage { offlineMode = offline };
        settings?.Invoke(loader);
        obj.AddComponent(loader);
        Frame();
        return (loader, widget);
    }

    /// <summary>A 3D picture component on an object with a mesh renderer, first run done.</summary>
    public (ServerLoadImage Loader, MeshRenderer Surface) SurfacePicture(Material shared, string name = "surface")
    {
        var obj = Scene.CreateObject(name);
        var surface = obj.AddComponent<MeshRenderer>();
        surface.SharedMaterial = shared;
        var loader = obj.AddComponent<ServerLoadImage>();
        Frame();
        return (loader, surface);
    }

    public void Frame() => Driver.Tick();

    public void Frames(int count) => Driver.Tick(count);

    /// <summary>Runs frames until <paramref name="done"/> holds, waiting for the network rather than running frames while a request is out.</summary>
    public void RunUntil(Func<bool> done, string what) => Driver.RunUntilAnswered(done, what);

    /// <summary>Runs frames until every picture request has been read and released.</summary>
    public void RunUntilQuiet() => RunUntil(() => Downloader.RequestsInFlight == 0, "the picture requests to finish");

    /// <summary>Files under the data folder, as "/"-separated relative paths.</summary>
    public string[] StoredFiles() =>
        Directory.EnumerateFiles(DataFolder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataFolder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();

    public void Cache(string url, Texture picture) => Store.WritePicture(ImageDownloader.CacheEntryOf(url), picture);

    public static Texture Picture(byte shade = 200, int width = 4, int height = 2)
    {
        var t = new Texture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                t.SetPixel(x, y, shade, (byte)(x * 40), (byte)(y * 90), 255);
        return t;
    }

    public static byte[] Png(byte shade = 200) => PictureCodec.EncodePng(Picture(shade));

    public void Dispose()
    {
        Scene.Dispose();
        if (OwnsFolder)
        {
            try { Directory.Delete(Path.GetDirectoryName(DataFolder)!, recursive: true); }
            catch (IOException) { }
        }
    }
}
