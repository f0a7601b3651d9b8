/*
 * Exercises the downloader's background decoding of cached pictures against a loopback server and
 * a test scene. Each test writes pictures into the cache, calls PrefetchCache for a 540 by 960
 * screen and then hands addresses to loaders, checking the texture shown and, in two tests, the
 * requests that reached the server. The order matters: entries must be cached before the prefetch,
 * and a change made after it checks that early results are not trusted blindly. xUnit builds a new
 * instance per test, so cache and counters start afresh.
 */
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Assets;

/// <summary>The picture cache decoded in the background from the start, and pictures sized for the screen.</summary>
public sealed class PicturePrefetchTests : IDisposable
{
    private readonly LoopbackHttpServer _server = LoopbackHttpServer.Start();
    private readonly AssetScene _game = new();

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Prefetched_cached_pictures_are_shown_stored_and_counted_within_the_hand_over()
    {
        var urls = Enumerable.Range(0, 12).Select(i => _server.Url($"/p{i}.png")).ToArray();
        // The red value differs per picture, from 0 to 110 in steps of 10, so a mix-up between
        // entries shows in the pixel check.
        for (var i = 0; i < urls.Length; i++) _game.Cache(urls[i], AssetScene.Picture((byte)(10 * i)));
        _game.Downloader.PrefetchCache(540, 960);
        Assert.Equal(urls.Length, _game.Downloader.PrefetchedEntries);
        _game.Downloader.TotalImages = urls.Length;
        var raised = 0;
        // Counted rather than flagged, so an event raised twice also fails.
        _game.Downloader.AllImagesDownloaded.Add(() => raised++);

        for (var i = 0; i < urls.Length; i++)
        {
            var (loader, widget) = _game.FlatPicture("picture" + i);
            loader.SetAssetUrl(urls[i]);
            // No frame runs between the hand-over and this check, so the picture must be there
            // when SetAssetUrl returns.
            Assert.Equal(i + 1, _game.Downloader.ImageDownloaded);
            Assert.Equal((10 * i, 40, 0, 255), ((int, int, int, int))widget.Texture!.GetPixel(1, 0));
            Assert.Equal(TextureEdgeMode.Repeat, widget.Texture.EdgeMode);
        }

        Assert.Equal(1, raised);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void An_entry_replaced_after_the_prefetch_began_is_read_again_and_shows_what_is_on_disk_now()
    {
        var url = _server.Url("/ball.png");
        _game.Cache(url, AssetScene.Picture(30));
        _game.Downloader.PrefetchCache(540, 960);
        Assert.Equal(1, _game.Downloader.PrefetchedEntries);
        // Width and red both change, so pixels decoded from the first version cannot pass.
        _game.Cache(url, AssetScene.Picture(77, width: 6));
        // Pushes the write time a minute ahead, so the two writes cannot carry the same time on a
        // coarse file clock.
        File.SetLastWriteTimeUtc(_game.Store.FullPath(ImageDownloader.CacheEntryOf(url)), DateTime.UtcNow.AddMinutes(1));
        var (loader, widget) = _game.FlatPicture();

        loader.SetAssetUrl(url);

        Assert.Equal(6, widget.Texture!.Width);
        Assert.Equal(77, widget.Texture.GetPixel(0, 0).R);
    }

    [Fact]
    public void An_entry_deleted_after_the_prefetch_began_is_downloaded_as_if_never_cached()
    {
        var url = _server.Url("/ball.png");
        _server.Map("GET", "/ball.png", HttpAnswer.Bytes(AssetScene.Png(5), "image/png"));
        _game.Cache(url, AssetScene.Picture(30));
        _game.Downloader.PrefetchCache(540, 960);
        _game.Store.DeleteFolder(ImageDownloader.CacheFolder);
        var (loader, widget) = _game.FlatPicture();

        loader.SetAssetUrl(url);
        // Nothing may show yet: the decoded copy has lost its file, and the download only finishes
        // in the frames run next.
        Assert.Null(widget.Texture);
        _game.RunUntilQuiet();

        Assert.Equal(5, widget.Texture!.GetPixel(0, 0).R);
        Assert.Single(_server.Requests);
    }

    /// <summary>
    /// 1080 by 1920 halves exactly to 540 by 960. Half of 1024 by 512 would be 512 wide, under the
    /// 540 needed, so it stays whole, as does 600 by 160.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960)]
    [InlineData(1024, 512, 1024, 512)]
    [InlineData(600, 160, 600, 160)]
    public void Cached_and_downloaded_pictures_are_reduced_only_as_far_as_the_screen_still_needs(int width, int height, int shownWidth, int shownHeight)
    {
        var cached = _server.Url("/cached.png");
        var fetched = _server.Url("/fetched.png");
        _game.Cache(cached, AssetScene.Picture(60, width, height));
        _server.Map("GET", "/fetched.png", HttpAnswer.Bytes(Platform.Codecs.PictureCodec.EncodePng(AssetScene.Picture(60, width, height)), "image/png"));
        _game.Downloader.PrefetchCache(540, 960);
        var (first, firstWidget) = _game.FlatPicture("cached");
        var (second, secondWidget) = _game.FlatPicture("fetched");

        first.SetAssetUrl(cached);
        second.SetAssetUrl(fetched);
        _game.RunUntilQuiet();

        Assert.Equal((shownWidth, shownHeight), (firstWidget.Texture!.Width, firstWidget.Texture.Height));
        Assert.Equal((shownWidth, shownHeight), (secondWidget.Texture!.Width, secondWidget.Texture.Height));
        // the cache keeps the picture as it came, for a larger screen next time
        Assert.Equal(width, _game.Store.ReadPicture(ImageDownloader.CacheEntryOf(fetched)).Width);
    }
}
