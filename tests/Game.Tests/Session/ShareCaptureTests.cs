using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Sharing;

namespace RuvevEzarKicking.Tests.Session;

public sealed class ShareCaptureTests
{
    [Fact]
    public void Two_presses_share_two_separate_pictures_of_the_render_targets_size_with_no_subject_message_or_target()
    {
        // The reader below captures this variable, not its value, so changing it between presses
        // changes the next picture.
        var frame = (byte)10;
        using var s = new SessionScene();
        s.Scene.Context.RenderTargetReader = t =>
        {
            var picture = new Texture(t.Width, t.Height);
            // Four bytes make a pixel, red first and alpha last, so each pixel gets red = frame
            // and full opacity.
            for (var i = 0; i < picture.Pixels.Length; i += 4) { picture.Pixels[i] = frame; picture.Pixels[i + 3] = 255; }
            return picture;
        };
        var sheet = new RecordingShareSheet();
        var camera = s.Scene.CreateObject("shareCamera").AddComponent<Camera>();
        camera.TargetTexture = new RenderTarget(300, 500);
        s.Mediator.shareCamera = camera;
        s.Mediator.shareSheet = sheet;

        s.Mediator.OnShare();
        frame = 99;
        s.Mediator.OnShare();

        Assert.Equal(2, sheet.Requests.Count);
        Assert.All(sheet.Requests, r => Assert.Equal((300, 500, "", "", (string?)null), (r.Width, r.Height, r.Subject, r.Message, r.Target)));
        var pictures = sheet.Requests.Select(r => PictureCodec.Decode(r.Png)).ToList();
        // Reusing the first picture or its buffer would give 10 twice or 99 twice.
        Assert.Equal([(byte)10, (byte)99], pictures.Select(p => p.GetPixel(150, 250).R));
        Assert.All(pictures, p => Assert.Equal((300, 500), (p.Width, p.Height)));
    }

    [Fact]
    public void The_card_takes_the_match_result_and_an_absent_call_to_action_is_empty()
    {
        using var s = new SessionScene();
        s.Rules.kickScore = 18;
        s.Rules.BestStreak = 3;
        s.Rules.HighScore = 18;

        var card = s.Mediator.GetShareCardData();

        Assert.Equal((18, 3, 18, ""), (card.Score, card.BestStreak, card.HighScore, card.ctaText));
    }
}
