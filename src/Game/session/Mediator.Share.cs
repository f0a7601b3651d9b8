/*
 * Supplies the share card's figures and turns the rendered card into a PNG for the share sheet.
 * OnShare reads the pixels of the share camera's target into a new texture, encodes it and passes
 * it on with its size. Each press makes a new capture, so it shows whatever was rendered last.
 */
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Sharing;

namespace RuvevEzarKicking;

// The share card: filled at match end, captured from the share camera's render target on every press.
public partial class Mediator
{
    public ShareCardModel GetShareCardData()
    {
        var rules = GameManager.Instance;
        return new ShareCardModel
        {
            Score = rules?.kickScore ?? 0,
            BestStreak = rules?.BestStreak ?? 0,
            HighScore = rules?.HighScore ?? 0,
            ctaText = Config.Instance?.ConfigModel?.ruvevEzar.shareScreenCTA ?? string.Empty,
        };
    }

    public void OnShare()
    {
        var target = shareCamera?.TargetTexture;
        if (target is null)
        {
            Log.Error("The share camera has no render target: nothing to share.");
            return;
        }
        var picture = Capture(target, Context);
        // A sheet set in the scene takes precedence over the context's current one.
        var sheet = shareSheet ?? Context.ShareSheet.Current;
        try
        {
            sheet.Share(new ShareRequest(PictureCodec.EncodePng(picture), picture.Width, picture.Height, "", "", null));
        }
        catch (Exception e)
        {
            // Covers a failed encoding as well as a failed share; the capture above runs outside
            // this block.
            Log.Error($"Share sheet failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A new picture of the target's size holding what the camera last rendered into it.</summary>
    private static Texture Capture(RenderTarget target, GameContext context)
    {
        var rendered = target.ReadPixels(context);
        var picture = new Texture(target.Width, target.Height, "ShareCard");
        // Four bytes per pixel. Rows are copied one by one because the two widths may differ: from
        // 100 pixels into 80, each copy takes 320 bytes, stepping 400 in the source and 320 in the
        // picture.
        var rowBytes = Math.Min(rendered.Width, target.Width) * 4;
        for (var y = 0; y < Math.Min(rendered.Height, target.Height); y++)
            Buffer.BlockCopy(rendered.Pixels, y * rendered.Width * 4, picture.Pixels, y * target.Width * 4, rowBytes);
        picture.MarkChanged();
        return picture;
    }
}
