/*
 * Checks how ServerLoadImage puts pictures on flat widgets and 3D surfaces, from memory, cache,
 * server or its offline set. A test hands an address to a loader and then runs frames until the
 * picture arrives, since downloads finish over later frames. The downloader publishes textures in
 * the static table ImageDownloader.SeverAssets, keyed by address, and announces them through
 * ImageDownloadingDone; some tests write to both directly. Answer gates hold a download back so
 * that the state before its arrival can be examined.
 */
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Assets;

public sealed class ServerLoadImageTests : IDisposable
{
    private readonly LoopbackHttpServer _server = LoopbackHttpServer.Start();
    private readonly AssetScene _game = new();

    /// <summary>
    /// xUnit runs this before each test, so "/board.png" is mapped from the start; a test that
    /// needs it held maps it again with a gate.
    /// </summary>
    public ServerLoadImageTests() => Serve("/board.png", AssetScene.Png());

    private void Serve(string path, byte[] body, AnswerGate? gate = null) =>
        _server.Map("GET", path, HttpAnswer.Bytes(body, "image/png") with { Gate = gate });

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_picture_already_in_memory_shows_within_the_hand_over()
    {
        var url = _server.Url("/board.png");
        var (first, firstWidget) = _game.FlatPicture("first");
        first.SetAssetUrl(url);
        _game.RunUntil(() => firstWidget.Texture is not null, "the download");
        var (late, lateWidget) = _game.FlatPicture("late");

        late.SetAssetUrl(url);

        // No frame has run since the second hand-over, and the same texture object is required, so
        // a second decode would fail even with equal pixels.
        Assert.Same(firstWidget.Texture, lateWidget.Texture);
        Assert.Single(_server.Requests);
        Assert.Equal(1, _game.Downloader.ImageDownloaded);
    }

    [Fact]
    public void A_3D_picture_goes_to_the_renderers_own_material_and_leaves_the_shared_one_alone()
    {
        var url = _server.Url("/board.png");
        var original = AssetScene.Picture(10);
        // Both surfaces start from this one material, so writing the download into it would change
        // the neighbour as well.
        var shared = new Material("Boards") { MainTexture = original };
        var (upright, surface) = _game.SurfacePicture(shared, "upright");
        var (_, neighbour) = _game.SurfacePicture(shared, "neighbour");

        upright.SetAsserUrl3D(url);
        _game.RunUntil(() => _game.Downloader.ImageDownloaded == 1, "the download");

        Assert.True(upright.is3D);
        Assert.Same(ImageDownloader.SeverAssets[url], surface.Material.MainTexture);
        Assert.NotSame(shared, surface.SharedMaterial);
        Assert.Same(original, shared.MainTexture);
        Assert.Same(original, neighbour.SharedMaterial.MainTexture);
    }

    [Fact]
    public void Another_address_is_ignored_and_a_new_one_keeps_the_old_picture_until_it_arrives()
    {
        var oldUrl = _server.Url("/old.png");
        var newUrl = _server.Url("/new.png");
        _game.Cache(oldUrl, AssetScene.Picture(1));
        var (loader, widget) = _game.FlatPicture();
        loader.SetAssetUrl(oldUrl);
        var oldPicture = widget.Texture;
        var held = new AnswerGate();
        // Answers paths without a mapping of their own. Held back, it keeps the new address
        // pending, neither arrived nor failed, while other addresses are announced.
        _server.Otherwise(HttpAnswer.Failing(404).HeldBy(held));

        loader.SetAssetUrl(newUrl);
        // An unrelated address, the one shown before, and the pending one in capitals: only an
        // exact, case-sensitive match with the current address may change the picture.
        foreach (var other in new[] { "http://elsewhere/other.png", oldUrl, newUrl.ToUpperInvariant() })
        {
            // Stored before the event is raised, so a loader that wrongly reacted would find a
            // picture to show and fail the test.
            ImageDownloader.SeverAssets[other] = AssetScene.Picture(2);
            _game.Downloader.ImageDownloadingDone.Raise(other);
        }
        _game.Frames(2);

        // Without this, two null textures would satisfy the next check.
        Assert.NotNull(oldPicture);
        Assert.Same(oldPicture, widget.Texture);
        held.Release();
    }

    [Fact]
    public void Screen_assets_ask_for_the_universal_picture_in_their_folder_whatever_the_screen()
    {
        Serve("/splash/Universal.png", AssetScene.Png(33));
        // The size is fed and a frame run before the loader exists. 1536 / 2048 is the 0.75
        // expected in the log below.
        _game.Scene.Input.FeedScreenSize(1536, 2048);
        _game.Frame();
        var (loader, widget) = _game.FlatPicture();

        loader.SetAssetUrl(new MultipleScreenAssets { parentUrl = _server.Url("/splash/"), format = "png", isActive = false });
        _game.RunUntil(() => widget.Texture is not null, "the splash picture");

        Assert.Equal(_server.Url("/splash/Universal.png"), loader.imageURL);
        Assert.Equal(1, _server.Hits("/splash/Universal.png"));
        Assert.Contains("0.75", _game.LogLines.Lines);
    }

    /// <summary>
    /// Values sit close to both sides of the bounds: 0.5 still belongs to the first row and 0.50001
    /// to the next, and likewise 0.7 and 0.7001. Ordered comparisons with NaN are false, and
    /// "android" is the picture expected for it.
    /// </summary>
    public static TheoryData<float, string> AspectRows() => new()
    {
        { 0.4f, "iphonex" },
        { 0.5f, "iphonex" },
        { 0.50001f, "iphone6p7p" },
        { 0.5624f, "iphone6p7p" },
        { 0.56245f, "iphone67" },
        { 0.5625f, "iphone67" },
        { 0.5626f, "iphone67" },
        { 0.5628f, "android" },
        { 0.563f, "android" },
        { 0.5631f, "iphone5" },
        { 0.6f, "iphone5" },
        { 0.65f, "iphone4" },
        { 0.7f, "iphone4" },
        { 0.7001f, "ipad" },
        { 1.7777778f, "ipad" },
        { float.NaN, "android" },
    };

    [Theory]
    [MemberData(nameof(AspectRows))]
    public void Offline_mode_picks_the_first_fitting_row_with_32_bit_bounds(float aspect, string expected)
    {
        // Built without a scene, as the choice depends only on the aspect passed in and the seven
        // picture fields.
        var loader = OfflineSet();

        var picture = loader.OfflinePictureFor(aspect);

        Assert.Equal(expected, picture!.Name);
    }

    /// <summary>
    /// The aspect is width over height: 1080 / 1920 is 0.5625, 1125 / 2436 about 0.46, 640 / 960
    /// about 0.67 and 1536 / 2048 is 0.75. Landscape 1920 by 1080 gives 1.78 and lands in the same
    /// row as the tablet size.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "iphone67")]
    [InlineData(1125, 2436, "iphonex")]
    [InlineData(640, 960, "iphone4")]
    [InlineData(1536, 2048, "ipad")]
    [InlineData(1920, 1080, "ipad")]
    public void Offline_mode_shows_the_picture_for_the_screen_on_first_run(int width, int height, string expected)
    {
        _game.Scene.Input.FeedScreenSize(width, height);
        _game.Frame();

        // No address is handed over, so the offline choice alone must set the texture.
        var (_, widget) = _game.FlatPicture(offline: true, settings: Fill);

        Assert.Equal(expected, widget.Texture!.Name);
    }

    [Fact]
    public void An_offline_picture_shows_until_the_downloaded_one_arrives()
    {
        var (loader, widget) = _game.FlatPicture(offline: true, settings: Fill);
        var held = new AnswerGate();
        Serve("/board.png", AssetScene.Png(), held);

        loader.SetAssetUrl(_server.Url("/board.png"));
        _game.Frames(2);
        // No screen size was fed, so this relies on the scene's default falling into the
        // "iphone67" row.
        Assert.Equal("iphone67", widget.Texture!.Name);

        held.Release();
        // The offline picture is recognised by its name, so the wait ends once a texture with
        // another name replaces it.
        _game.RunUntil(() => widget.Texture.Name != "iphone67", "the download");
        Assert.Same(ImageDownloader.SeverAssets[_server.Url("/board.png")], widget.Texture);
    }

    private ServerLoadImage OfflineSet()
    {
        var loader = new ServerLoadImage();
        Fill(loader);
        return loader;
    }

    /// <summary>
    /// Gives each field a texture named after the field, which is what the expected names in the
    /// tables are compared with.
    /// </summary>
    private static void Fill(ServerLoadImage loader)
    {
        loader.android = Named("android");
        loader.ipad = Named("ipad");
        loader.iphone4 = Named("iphone4");
        loader.iphone5 = Named("iphone5");
        loader.iphone6p7p = Named("iphone6p7p");
        loader.iphone67 = Named("iphone67");
        loader.iphonex = Named("iphonex");
    }

    private static Texture Named(string name) => new(1, 1, name);
}
