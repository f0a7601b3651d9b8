/*
 * Drives the picture downloader in an AssetScene against a loopback server, so each test decides
 * what an address answers and when. A component receives an address through SetAssetUrl; the
 * picture then comes from the static SeverAssets table, from the cache entry on disk, or from a
 * request. The first two finish within the call, the last needs frames to run. Tests read the
 * outcome from the widget, the counters, the events, the log and the stored files. Completion
 * depends on ImageDownloaded against TotalImages, and tests that leave the total at 0 rely on
 * that.
 */
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Assets;

public sealed class ImageDownloaderTests : IDisposable
{
    private readonly LoopbackHttpServer _server = LoopbackHttpServer.Start();
    private readonly AssetScene _game = new();

    /// <summary>
    /// Mapped for every test; a test that needs other behaviour maps the same path again.
    /// </summary>
    public ImageDownloaderTests() => Serve("/ball.png", AssetScene.Png());

    /// <summary>
    /// With a gate the answer is held back until the test releases it; with null it is sent
    /// straight away.
    /// </summary>
    private void Serve(string path, byte[] body, string contentType = "image/png", AnswerGate? gate = null) =>
        _server.Map("GET", path, HttpAnswer.Bytes(body, contentType) with { Gate = gate });

    public void Dispose()
    {
        // The scene goes first, so the downloader is gone before the server it talks to shuts
        // down.
        _game.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void One_address_on_two_components_in_one_frame_is_fetched_twice_but_stored_and_counted_once()
    {
        var url = _server.Url("/ball.png");
        var (first, firstWidget) = _game.FlatPicture("goal-left");
        var (second, secondWidget) = _game.FlatPicture("goal-right");
        var stored = 0;
        // Counts announcements, which are raised per finished request and not per stored picture.
        _game.Downloader.ImageDownloadingDone.Add(u => { if (u == url) stored++; });

        first.SetAssetUrl(url);
        second.SetAssetUrl(url);
        // The hand-over returns before an answer is read, so the second component finds nothing in
        // memory or on disk and sends its own request.
        Assert.Null(firstWidget.Texture);
        _game.RunUntilQuiet();

        Assert.Equal(2, _server.Hits("/ball.png"));
        Assert.Equal(1, _game.Downloader.ImageDownloaded);
        Assert.Equal(2, stored);
        // Both widgets must show the one object in the shared table, not two decoded copies of the
        // same picture.
        var picture = ImageDownloader.SeverAssets[url];
        Assert.Same(picture, firstWidget.Texture);
        Assert.Same(picture, secondWidget.Texture);
        // Freshly downloaded pictures clamp at the edges, while those read from the cache repeat,
        // as the next test shows.
        Assert.Equal(TextureEdgeMode.Clamp, picture.EdgeMode);
        Assert.Equal(2, _game.LogCount(url + "False"));
        Assert.Equal(2, _game.LogCount("Downloading Image" + url));
        Assert.Equal([ImageDownloader.CacheEntryOf(url)], _game.StoredFiles());
    }

    [Fact]
    public void One_cached_address_on_two_components_in_one_frame_loads_once_within_the_hand_over()
    {
        var url = _server.Url("/ball.png");
        _game.Cache(url, AssetScene.Picture(90));
        var (first, firstWidget) = _game.FlatPicture("goal-left");
        var (second, secondWidget) = _game.FlatPicture("goal-right");
        // Set above the single picture used here, so the count does not complete the loading.
        _game.Downloader.TotalImages = 5;

        first.SetAssetUrl(url);
        // No frame has run: reading from the cache, showing and counting all happen inside
        // SetAssetUrl.
        Assert.Equal(1, _game.Downloader.ImageDownloaded);
        second.SetAssetUrl(url);

        Assert.Equal(1, _game.Downloader.ImageDownloaded);
        Assert.Empty(_server.Requests);
        Assert.NotNull(firstWidget.Texture);
        Assert.Same(firstWidget.Texture, secondWidget.Texture);
        // Picture(90) writes red 90, green x * 40 and blue y * 90, so the pixel at (1, 0) is 90,
        // 40, 0 with full alpha.
        Assert.Equal((90, 40, 0, 255), ((int, int, int, int))firstWidget.Texture!.GetPixel(1, 0));
        Assert.Equal(TextureEdgeMode.Repeat, firstWidget.Texture.EdgeMode);
        // The suffix says whether the address was already in memory: False for the first
        // component, which then loads the entry from disk, True for the second.
        Assert.Equal([url + "False", url + " loaded from cache", url + "True"],
            _game.LogLines.Lines.Where(l => l.StartsWith(url, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_picture_downloaded_in_one_start_comes_from_the_cache_with_repeat_edges_in_the_next_without_a_request()
    {
        var url = _server.Url("/ball.png");
        _game.Scene.Dispose(); // each start has its own scene; the first downloader would otherwise stay the shared one
        // Placed beside the first scene's data folder, under the same temporary parent, so it
        // outlives both starts and is removed when that scene is disposed.
        var folder = Path.Combine(Path.GetDirectoryName(_game.DataFolder)!, "device");
        byte[] firstPixels;
        using (var first = new AssetScene(folder, ownsFolder: false))
        {
            var (loader, widget) = first.FlatPicture();
            loader.SetAssetUrl(url);
            first.RunUntil(() => widget.Texture is not null, "the download");
            Assert.Equal(TextureEdgeMode.Clamp, widget.Texture!.EdgeMode);
            firstPixels = widget.Texture.Pixels;
        }
        Assert.Single(_server.Requests);

        using var next = new AssetScene(folder, ownsFolder: false);
        // The table is static; were it not emptied between starts, the picture could come from
        // memory and the cache would go untested.
        Assert.Empty(ImageDownloader.SeverAssets);
        var (nextLoader, nextWidget) = next.FlatPicture();
        nextLoader.SetAssetUrl(url);

        Assert.NotNull(nextWidget.Texture);
        Assert.Equal(TextureEdgeMode.Repeat, nextWidget.Texture!.EdgeMode);
        // PNG is lossless, so the picture read back from disk must match pixel for pixel.
        Assert.Equal(firstPixels, nextWidget.Texture.Pixels);
        Assert.Equal(1, next.Downloader.ImageDownloaded);
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void A_count_still_zero_when_the_first_picture_is_stored_finishes_at_once()
    {
        var url = _server.Url("/ball.png");
        _game.Cache(url, AssetScene.Picture());
        var (loader, _) = _game.FlatPicture();
        var raised = 0;
        _game.Downloader.AllImagesDownloaded.Add(() => raised++);

        // TotalImages is still 0, so the first stored picture makes the count 1 of 0, which
        // already satisfies the check inside this call.
        loader.SetAssetUrl(url);

        Assert.Equal(1, raised);
        Assert.True(_game.Downloader.isDownloadImageTiggred);
        Assert.Equal(1, _game.LogCount("All images downloaded"));
        Assert.Equal(1, _game.LogCount("Downloaded All Images"));
    }

    [Fact]
    public void More_pictures_than_announced_log_the_count_again_but_raise_once()
    {
        _game.Downloader.TotalImages = 2;
        var raised = 0;
        _game.Downloader.AllImagesDownloaded.Add(() => raised++);
        for (var i = 0; i < 4; i++)
        {
            var url = _server.Url($"/p{i}.png");
            _game.Cache(url, AssetScene.Picture((byte)i));
            _game.FlatPicture("p" + i).Loader.SetAssetUrl(url);
            // With i = 0 the count is 1 of 2 and nothing is raised; with i = 1 it reaches 2, and
            // later pictures must not raise again.
            Assert.Equal(i >= 1 ? 1 : 0, raised);
        }

        Assert.Equal(4, _game.Downloader.ImageDownloaded);
        // Logged by each check that finds the total reached, here at counts 2, 3 and 4; the other
        // message goes with the single raise.
        Assert.Equal(3, _game.LogCount("All images downloaded"));
        Assert.Equal(1, _game.LogCount("Downloaded All Images"));
    }

    [Fact]
    public void Deactivating_right_after_the_hand_over_drops_a_download_under_way()
    {
        var url = _server.Url("/ball.png");
        var (loader, widget) = _game.FlatPicture();
        var held = new AnswerGate();
        Serve("/ball.png", AssetScene.Png(), gate: held);

        loader.SetAssetUrl(url);
        // The request must have reached the server before the object is deactivated, otherwise the
        // test would cover one that was never sent.
        _server.WaitForRequests(1);
        Assert.Equal(1, _game.Downloader.RequestsInFlight);
        loader.SceneObject.SetActive(false);
        // Deactivation releases the request in the same call, without waiting for a frame.
        Assert.Equal(0, _game.Downloader.RequestsInFlight);

        held.Release();
        _server.WaitForAnswers(1);
        // Dropping the task does not end the web exchange itself. Waiting for that, plus three
        // frames, gives a late answer the chance to cause an effect that the checks below would
        // notice.
        _game.RunUntil(() => _game.Driver.Web.UnderWay == 0, "the dropped request to finish");
        _game.Frames(3);
        Assert.Equal(0, _game.Downloader.ImageDownloaded);
        Assert.False(ImageDownloader.SeverAssets.ContainsKey(url));
        Assert.Null(widget.Texture);
        Assert.Empty(_game.StoredFiles());
        Assert.DoesNotContain("Downloading Image" + url, _game.LogLines.Lines);
    }

    [Fact]
    public void Deactivating_right_after_the_hand_over_of_a_cached_picture_keeps_it_counted()
    {
        var url = _server.Url("/ball.png");
        _game.Cache(url, AssetScene.Picture());
        var (loader, widget) = _game.FlatPicture();

        loader.SetAssetUrl(url);
        // The cached picture was counted inside the hand-over, so no task is left to stop and
        // nothing is taken back.
        loader.SceneObject.SetActive(false);
        _game.Frames(2);

        Assert.Equal(1, _game.Downloader.ImageDownloaded);
        Assert.NotNull(widget.Texture);
    }

    [Fact]
    public void Deactivated_by_the_arrival_of_its_own_picture_the_task_still_stores_and_counts_it()
    {
        var url = _server.Url("/ball.png");
        var (loader, widget) = _game.FlatPicture();
        // Deactivates the component from inside its own task's announcement; the step then running
        // must still reach its end, with the picture stored, counted and the request released.
        _game.Downloader.ImageDownloadingDone.Add(u => { if (u == url) loader.SceneObject.SetActive(false); });

        loader.SetAssetUrl(url);
        _game.RunUntil(() => !loader.SceneObject.ActiveSelf, "the download");
        _game.Frames(2);

        Assert.NotNull(widget.Texture);
        Assert.Equal(1, _game.Downloader.ImageDownloaded);
        Assert.Equal(0, _game.Downloader.RequestsInFlight);
        Assert.True(_game.Store.Exists(ImageDownloader.CacheEntryOf(url)));
        Assert.Equal(1, _game.LogCount("All images downloaded"));
    }

    [Fact]
    public void A_component_inactive_at_the_hand_over_requests_nothing()
    {
        var url = _server.Url("/ball.png");
        var (loader, widget) = _game.FlatPicture();
        loader.SceneObject.SetActive(false);

        loader.SetAssetUrl(url);
        _game.Frames(3);

        // The address is kept although no task starts on an inactive object.
        Assert.Equal(url, loader.imageURL);
        Assert.Equal(0, _game.Downloader.RequestsInFlight);
        Assert.DoesNotContain(url + "False", _game.LogLines.Lines);
        Assert.Null(widget.Texture);
    }

    [Fact]
    public void An_empty_address_is_announced_after_one_frame_and_counts_nothing()
    {
        var (loader, _) = _game.FlatPicture();
        var announced = new List<string>();
        _game.Downloader.ImageDownloadingDone.Add(announced.Add);

        loader.SetAssetUrl("");
        // Even with nothing to fetch the task waits one frame, so a listener hears of it after the
        // hand-over has returned.
        Assert.Empty(announced);
        _game.Frame();

        Assert.Equal([""], announced);
        Assert.Equal(0, _game.Downloader.ImageDownloaded);
        // The usual address line, with an empty address in front of the suffix.
        Assert.Contains("False", _game.LogLines.Lines);
        Assert.DoesNotContain("All images downloaded", _game.LogLines.Lines);
    }

    [Fact]
    public void A_missing_address_ends_after_one_frame_without_effect()
    {
        var announced = 0;
        _game.Downloader.ImageDownloadingDone.Add(_ => announced++);
        var (loader, _) = _game.FlatPicture();

        // Started directly on the component, to test how the task itself treats null apart from
        // what SetAssetUrl does.
        var task = loader.StartTask(_game.Downloader.GetTexture2DFromURL(null));
        Assert.True(task.IsRunning);
        _game.Frame();

        Assert.False(task.IsRunning);
        Assert.Equal(0, announced);
        Assert.Equal(0, _game.Downloader.ImageDownloaded);
    }

    public static TheoryData<string, string, bool> Failures() => new()
    {
        // kind, expected error text (start), whether the count check still runs
        { "404", "HTTP/1.1 404 Not Found", true },
        { "refused", "Connection refused", true },
        { "not a picture", "Response is not a usable picture", false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_pictureless_answer_shows_stores_and_counts_nothing(string kind, string error, bool countChecked)
    {
        Serve("/page.png", "<html>hello</html>"u8.ToArray(), "text/html");
        // The 404 path is never mapped on the server, the refusing address has no listener, and
        // the third answers normally but with HTML.
        var url = kind switch
        {
            "404" => _server.Url("/missing.png"),
            "refused" => LoopbackPorts.RefusingUrl("/ball.png"),
            _ => _server.Url("/page.png"),
        };
        var (loader, widget) = _game.FlatPicture();
        var announced = 0;
        _game.Downloader.ImageDownloadingDone.Add(_ => announced++);

        loader.SetAssetUrl(url);
        _game.RunUntilQuiet();

        Assert.Contains(_game.LogLines.Lines, l => l.Contains(error, StringComparison.Ordinal));
        Assert.Null(widget.Texture);
        Assert.Equal(0, announced);
        Assert.Equal(0, _game.Downloader.ImageDownloaded);
        Assert.False(ImageDownloader.SeverAssets.ContainsKey(url));
        Assert.Empty(_game.StoredFiles());
        // the announced count is 0 here, so a count check would finish the loading
        Assert.Equal(countChecked, _game.Downloader.isDownloadImageTiggred);
    }

    [Theory]
    [InlineData("/ball.gif")]
    [InlineData("/ball")]
    public void A_picture_under_another_extension_is_shown_but_neither_cached_nor_counted(string path)
    {
        // The body is a valid PNG in both cases, so the address extension alone decides against
        // caching.
        Serve(path, AssetScene.Png());
        var url = _server.Url(path);
        var (loader, widget) = _game.FlatPicture();

        loader.SetAssetUrl(url);
        _game.RunUntilQuiet();

        Assert.Same(ImageDownloader.SeverAssets[url], widget.Texture);
        Assert.Equal(0, _game.Downloader.ImageDownloaded);
        Assert.Empty(_game.StoredFiles());
        // With a total of 0 even one count check would set this flag, so it shows that none ran.
        Assert.False(_game.Downloader.isDownloadImageTiggred);
    }

    [Theory]
    [InlineData("/photo.png", "jpeg", PictureFormat.Png)]
    [InlineData("/photo.JPG", "png", PictureFormat.Jpeg)]
    [InlineData("/photo.jpeg", "jpeg", PictureFormat.Jpeg)]
    [InlineData("/photo.png", "png", PictureFormat.Png)]
    public void The_cache_entry_holds_the_format_of_the_address_extension(string path, string served, PictureFormat expected)
    {
        // Served format and address extension disagree in the first two cases, which forces a
        // conversion before storing; the ".JPG" case also shows that letter case does not matter.
        var body = served == "png" ? AssetScene.Png() : PictureCodec.EncodeJpeg(AssetScene.Picture());
        Serve(path, body, "image/" + served);
        var url = _server.Url(path);
        _game.FlatPicture().Loader.SetAssetUrl(url);
        _game.RunUntilQuiet();

        var stored = _game.Store.ReadBytes(ImageDownloader.CacheEntryOf(url));
        Assert.Equal(expected, PictureCodec.Detect(stored));
        // When the formats already agree the received bytes are stored unchanged, without a second
        // encoding; after a conversion just the format can be compared.
        if (PictureCodec.Detect(body) == expected) Assert.Equal(body, stored);
        Assert.Equal(1, _game.Downloader.ImageDownloaded);
    }

    [Fact]
    public void A_corrupt_cache_entry_is_deleted_and_the_picture_downloaded_again()
    {
        var url = _server.Url("/ball.png");
        // The entry exists but cannot be decoded, so the cache path is entered and has to fall
        // back to a request.
        _game.Store.WriteBytes(ImageDownloader.CacheEntryOf(url), "not a picture"u8);
        var (loader, widget) = _game.FlatPicture();
        var raised = 0;
        _game.Downloader.AllImagesDownloaded.Add(() => raised++);
        // With a total of 1, completion must come from the downloaded replacement; had the corrupt
        // entry been counted too, ImageDownloaded would be 2.
        _game.Downloader.TotalImages = 1;

        loader.SetAssetUrl(url);
        _game.RunUntilQuiet();

        Assert.Single(_server.Requests);
        Assert.NotNull(widget.Texture);
        Assert.Equal(1, _game.Downloader.ImageDownloaded);
        Assert.Equal(1, raised);
        // Reading the entry back as a picture proves that the bad bytes were replaced and not just
        // bypassed.
        Assert.True(_game.Store.TryReadPicture(ImageDownloader.CacheEntryOf(url), out var cached, out _));
        Assert.Equal(widget.Texture!.Pixels, cached!.Pixels);
    }

    /// <summary>
    /// Parent steps written plainly and percent-encoded, a doubled slash, a path inside the query
    /// and a drive letter, each ending in a cacheable extension so that a file is written.
    /// </summary>
    public static TheoryData<string> HostilePaths() => new()
    {
        "/../../escape.png",
        "/%2e%2e/%2e%2e/escape.png",
        "/a/..%2f..%2fescape.png",
        "//etc/escape.png",
        "/ball.png?file=../../escape.png",
        "/C:/escape.png",
    };

    [Theory]
    [MemberData(nameof(HostilePaths))]
    public void Hostile_addresses_are_cached_inside_headshots_and_nowhere_else(string path)
    {
        // Every unmapped path gets the picture, so a case does not depend on how the client
        // normalises the path before sending it.
        _server.Otherwise(HttpAnswer.Bytes(AssetScene.Png(), "image/png"));
        var url = _server.Url(path);
        var (loader, widget) = _game.FlatPicture();

        loader.SetAssetUrl(url);
        _game.RunUntilQuiet();

        Assert.NotNull(widget.Texture);
        Assert.Equal(1, _game.Downloader.ImageDownloaded);
        var stored = Assert.Single(_game.StoredFiles());
        // The name part allows neither dots, slashes nor percent signs, so nothing of the address
        // survives as a path.
        Assert.Matches("^headshots/[A-Za-z0-9_-]+\\.png$", stored);
        // The parent of the data folder must hold that folder alone; a file written one level up
        // would show here.
        Assert.Single(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(_game.DataFolder)!));

        // Deleting the cache folder must leave nothing, so a clean-up by folder reaches entries
        // from odd addresses too.
        _game.Store.DeleteFolder(ImageDownloader.CacheFolder);
        Assert.Empty(_game.StoredFiles());
    }

    [Theory]
    [InlineData("/etc/passwd.png")]
    [InlineData("../../../escape.jpg")]
    [InlineData("C:\\Windows\\escape.jpeg")]
    [InlineData("headshots/../crc.png")]
    public void Any_address_maps_to_one_plain_entry_directly_in_headshots(string address)
    {
        // The mapping is a plain function of the text, so these need not be valid web addresses
        // and no request is made.
        var entry = ImageDownloader.CacheEntryOf(address);
        var full = _game.Store.FullPath(entry);

        // FullPath resolves the entry as the store would, and the file must sit directly in the
        // folder, without subfolders.
        Assert.Equal(Path.Combine(_game.DataFolder, "headshots"), Path.GetDirectoryName(full));
        // Different addresses need different entries, or one picture would be shown in place of
        // another.
        Assert.NotEqual(entry, ImageDownloader.CacheEntryOf(address + "x"));
    }
}
