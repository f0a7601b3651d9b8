/*
 * Exercises ShareSheet, which turns a picture or ready-made PNG bytes into a request for whichever
 * IShareSheet is current. xUnit builds a new instance of the class per test, so the constructor
 * gives each test its own recording sheet to read requests back from and its own log sink. One
 * test swaps in FailingSheet, so the failure is seen through the return value and the log.
 */
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Sharing;

namespace RuvevEzarKicking.Platform.Tests.Host;

public class ShareSheetTests
{
    private readonly CapturingLogSink _log = new();
    private readonly ShareSheet _share;
    private readonly RecordingShareSheet _sheet;

    public ShareSheetTests()
    {
        _share = new ShareSheet(new GameLog(_log));
        _sheet = _share.Reset();
    }

    private sealed class FailingSheet : IShareSheet
    {
        public void Share(ShareRequest request) => throw new IOException("no pictures folder");
    }

    [Fact]
    public void Each_share_hands_over_a_new_png_of_the_picture()
    {
        var card = new Texture(3, 2);
        card.SetPixel(2, 1, 10, 20, 30, 255);
        Assert.True(_share.Share(card, "", "", null));
        Assert.True(_share.Share(card, "subject", "message", "mail"));

        Assert.Equal(2, _sheet.Requests.Count);
        var first = _sheet.Requests[0];
        Assert.Equal((3, 2, "", "", (string?)null), (first.Width, first.Height, first.Subject, first.Message, first.Target));
        Assert.Equal(("subject", "message", "mail"), (_sheet.Requests[1].Subject, _sheet.Requests[1].Message, _sheet.Requests[1].Target));
        Assert.NotSame(first.Png, _sheet.Requests[1].Png);
        var decoded = PictureCodec.Decode(first.Png);
        // The pixel was set at (2, 1), the far corner of a 3 by 2 picture, so swapped axes or a
        // flipped row would show up here.
        Assert.Equal((10, 20, 30, 255), ((int, int, int, int))decoded.GetPixel(2, 1));
    }

    [Fact]
    public void Png_bytes_pass_as_they_are_and_anything_else_is_refused()
    {
        var png = PictureCodec.EncodePng(new Texture(4, 5));
        Assert.True(_share.Share(png, "", "", null));
        Assert.Same(png, _sheet.Requests.Single().Png);
        Assert.Equal((4, 5), (_sheet.Requests.Single().Width, _sheet.Requests.Single().Height));

        // JPEG bytes and a PNG cut off after 20 bytes both throw rather than return false, and the
        // single recorded request below shows that neither reached the sheet.
        Assert.Throws<ArgumentException>(() => _share.Share(PictureCodec.EncodeJpeg(new Texture(4, 4)), "", "", null));
        Assert.Throws<ArgumentException>(() => _share.Share(png[..20], "", "", null));
        Assert.Single(_sheet.Requests);
    }

    [Fact]
    public void A_failing_sheet_is_logged_and_reported_false()
    {
        _share.Current = new FailingSheet();
        Assert.False(_share.Share(new Texture(1, 1), "", "", null));
        Assert.Contains(_log.Lines, l => l.Contains("no pictures folder"));
    }
}
