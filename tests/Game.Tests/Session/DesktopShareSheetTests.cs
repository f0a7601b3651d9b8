/*
 * Checks where the desktop share sheet writes score cards and what it reports. Each test works in
 * a fresh temporary folder with a fixed clock, so the file names are predictable. One goes through
 * the share entry of the scene's context, the other hands an encoded picture straight to the
 * sheet.
 */
using RuvevEzarKicking.Desktop.Host;
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Sharing;

namespace RuvevEzarKicking.Tests.Session;

public sealed class DesktopShareSheetTests : IDisposable
{
    /// <summary>
    /// Gives the 20260501-123015 part of the expected file names.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2026, 5, 1, 12, 30, 15, TimeSpan.Zero);
    private readonly string _folder = Directory.CreateTempSubdirectory("share-sheet-").FullName;
    private readonly CapturingLogSink _log = new();
    private readonly List<string> _opened = new();
    private readonly Scene _scene;

    // the sheet reports to the log of the game that shares
    public DesktopShareSheetTests() => _scene = new Scene(context: new GameContext(new GameLog(_log)));

    public void Dispose()
    {
        _scene.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Two_shares_in_one_second_save_two_pictures_that_decode_say_where_and_open_each()
    {
        var pictures = Directory.CreateDirectory(Path.Combine(_folder, "Pictures")).FullName;
        var share = _scene.Context.ShareSheet;
        // The opener only records the path and reports success. The clock returns the same instant
        // for both shares, which forces the clash of names.
        share.Current = new DesktopShareSheet(Path.Combine(_folder, "data"), pictures, p => { _opened.Add(p); return true; }, () => Moment);

        Assert.True(share.Share(Card(64, 32, 200), "", "", null));
        Assert.True(share.Share(Card(64, 32, 90), "", "", null));

        var folder = Path.Combine(pictures, DesktopShareSheet.FolderName);
        // The second card finds its name taken and gets the suffix -2, so the first file must
        // survive.
        Assert.Equal(
            [Path.Combine(folder, "score-card-20260501-123015.png"), Path.Combine(folder, "score-card-20260501-123015-2.png")],
            _opened);
        var first = PictureCodec.Decode(File.ReadAllBytes(_opened[0]));
        var second = PictureCodec.Decode(File.ReadAllBytes(_opened[1]));
        // Red 200 and red 90 tell the two cards apart, so a second save that overwrote the first
        // would show here.
        Assert.Equal((64, 32, (byte)200), (first.Width, first.Height, first.GetPixel(5, 5).R));
        Assert.Equal((64, 32, (byte)90), (second.Width, second.Height, second.GetPixel(5, 5).R));
        Assert.Equal(_opened.Select(p => "Score card saved to " + p), _log.Lines);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    [InlineData("relative/Pictures")]
    public void Without_a_usable_pictures_folder_the_card_goes_to_the_data_folder(string pictures)
    {
        var data = Path.Combine(_folder, "data");
        // Only "missing" is turned into an absolute path that doesn't exist; the empty and the
        // relative value reach the sheet as they are. The opener reports failure, yet the file is
        // still expected on disk.
        var sheet = new DesktopShareSheet(data, pictures == "missing" ? Path.Combine(_folder, "none") : pictures, _ => false, () => Moment);

        sheet.Share(new ShareRequest(PictureCodec.EncodePng(Card(4, 4, 1)), 4, 4, "", "", null));

        Assert.Equal(Path.Combine(data, DesktopShareSheet.FolderName, "score-card-20260501-123015.png"), sheet.LastSavedPath);
        Assert.True(File.Exists(sheet.LastSavedPath));
    }

    private static Texture Card(int width, int height, byte red)
    {
        var texture = new Texture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                texture.SetPixel(x, y, red, 20, 30, 255);
        return texture;
    }
}
