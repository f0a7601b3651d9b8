/*
 * Puts a picture fetched by URL on a flat widget or a 3D surface. SetAssetUrl records the URL,
 * shows the picture at once if the downloader's table already holds it, and starts a fetch either
 * way; the downloader's done event later leads back to OnImageDownloadingDone, which ignores URLs
 * other than the recorded one. Running fetches are listed so they can be ended when the object
 * goes inactive or is destroyed. In offline mode Start also shows a built-in picture chosen by
 * screen aspect.
 */
using System.Collections;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Assets;

/// <summary>Shows a remotely configured picture on its object's flat widget or as the main texture of its 3D surface.</summary>
public sealed class ServerLoadImage : Component
{
    public RawImage? rawImage;
    public Texture? android;
    public Texture? ipad;
    public Texture? iphone4;
    public Texture? iphone5;
    public Texture? iphone6p7p;
    public Texture? iphone67;
    public Texture? iphonex;
    public string imageURL = "";
    public bool offlineMode;
    public bool is3D;

    private List<(TimedTask Task, IEnumerator Routine)> _fetches = new();

    protected override void Start()
    {
        rawImage = GetComponent<RawImage>();
        if (ImageDownloader.Instance is { } downloader)
            downloader.ImageDownloadingDone.Add(OnImageDownloadingDone);
        else
            Log.Warning($"{this}: no image downloader in the scene, pictures will not show");
        if (offlineMode) SetOfflineAssets();
    }

    public void SetAssetUrl(string url)
    {
        imageURL = url;
        // Needs imageURL set first, since the handler compares against it.
        OnImageDownloadingDone(url);
        var downloader = ImageDownloader.Instance;
        if (downloader is null)
        {
            Log.Warning($"{this}: no image downloader in the scene, \"{url}\" is not requested");
            return;
        }
        // Drops ended fetches so that the list does not grow with each new URL.
        _fetches.RemoveAll(static f => !f.Task.IsRunning);
        var routine = downloader.GetTexture2DFromURL(url);
        var task = StartTask(routine);
        // A routine that ends within StartTask leaves nothing to cancel, so it is not kept.
        if (task.IsRunning) _fetches.Add((task, routine));
    }

    public void SetAsserUrl3D(string url)
    {
        // Set before the call below, which may show the picture at once and picks its target by
        // this flag.
        is3D = true;
        SetAssetUrl(url);
    }

    public void SetAssetUrl(MultipleScreenAssets assets)
    {
        if (assets is null)
        {
            Log.Warning($"{this}: no screen assets handed over");
            return;
        }
        Log.Info(AspectValue().ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The aspect is only logged and does not choose the file: a parentUrl of "x/" with format
        // "png" gives "x/Universal.png", so parentUrl must bring its own separator.
        SetAssetUrl(assets.parentUrl + "Universal." + assets.format);
    }

    public void OnImageDownloadingDone(string url)
    {
        if (url is null || !string.Equals(url, imageURL, StringComparison.Ordinal)) return;
        // Without an entry in the table, the picture now showing stays.
        if (!ImageDownloader.SeverAssets.TryGetValue(imageURL, out var picture)) return;
        if (is3D)
        {
            // the renderer's own material instance, so objects sharing the material keep their texture
            if (GetComponent<MeshRenderer>() is { } surface) surface.Material.MainTexture = picture;
        }
        else if (rawImage is not null)
            rawImage.Texture = picture;
    }

    public void SetOfflineAssets()
    {
        var picture = OfflinePictureFor(AspectValue());
        if (rawImage is not null) rawImage.Texture = picture;
    }

    /// <summary>The built-in picture for an aspect value; the bounds are 32-bit on purpose.</summary>
    internal Texture? OfflinePictureFor(float a)
    {
        // Bounds are tested in rising order: 9:16 is 0.5625 and gives iphone67, while 750 by 1334
        // is about 0.5622 and gives iphone6p7p.
        if (a <= 0.5f) return iphonex;
        if (a > 0.5f && a <= 0.5624f) return iphone6p7p;
        if (a > 0.5624f && a <= 0.5626f) return iphone67;
        if (a > 0.563f && a <= 0.6f) return iphone5;
        if (a > 0.6f && a <= 0.7f) return iphone4;
        if (a > 0.7f) return ipad;
        // Reached by values above 0.5626 up to 0.563.
        return android;
    }

    private float AspectValue()
    {
        var ratio = AspectRatio.GetAspectRatio(Scene.Input.ScreenWidth, Scene.Input.ScreenHeight);
        return ratio.x / ratio.y;
    }

    // a clone fetches for itself; sharing the list would let it drop the template's downloads
    protected override Component CloneForInstantiate()
    {
        var copy = (ServerLoadImage)base.CloneForInstantiate();
        copy._fetches = new();
        return copy;
    }

    protected override void OnDisable()
    {
        // Disabling just this component leaves its fetches running; they end only when the object
        // itself is inactive.
        if (!SceneObject.ActiveInHierarchy) DropFetches();
    }

    protected override void OnDestroy() => DropFetches();

    // Ending a fetch releases its request, so a download under way is abandoned rather than left running.
    private void DropFetches()
    {
        foreach (var (task, routine) in _fetches)
        {
            if (!task.IsRunning) continue;
            StopTask(task);
            (routine as ImageDownloader.PictureFetch)?.Release();
        }
        _fetches.Clear();
    }
}
