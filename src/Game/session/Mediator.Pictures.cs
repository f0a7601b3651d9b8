/*
 * Hands the picture addresses of the loaded configuration to the scene's image slots and switches
 * the sponsor objects on or off. OnConfigReady needs the document to be in Config already; without
 * one it logs an error and changes nothing. A slot that the scene leaves unset is skipped. The
 * banner takes a path of its own: DownloadPencilAd runs as a task, waits for its web request and
 * puts the texture straight into a material.
 */
using System.Collections;
using System.Globalization;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking;

// Once the configuration is in: every remotely configured picture gets its address, the count first.
public partial class Mediator
{
    public void OnConfigReady()
    {
        var document = Config.Instance?.ConfigModel;
        if (document is null)
        {
            Log.Error("The configuration was announced without a document.");
            return;
        }
        var r = document.ruvevEzar;
        var assets = r.assets;

        // The total is the document's own number, not a count of the addresses handed out below,
        // so adding a picture here does not change it.
        if (ImageDownloader.Instance is { } downloader) downloader.TotalImages = r.totalNumberOfImages;
        for (var i = 0; i < assets.ballTexture.Count; i++)
        {
            // With 5 configured pictures and 3 slots, i = 0 to 2 are assigned, then i = 3 logs one
            // warning and ends the loop. With fewer pictures than slots, the remaining slots are
            // left untouched.
            if (i >= ballTexture.Length)
            {
                Log.Warning($"The configuration lists {assets.ballTexture.Count} ball pictures; the scene has {ballTexture.Length} slots.");
                break;
            }
            ballTexture[i]?.SetAsserUrl3D(assets.ballTexture[i]);
            Log.Info(i.ToString(CultureInfo.InvariantCulture));
        }
        audienceTexture?.SetAsserUrl3D(assets.audienceTexture);
        // An inactive stand sponsor gets no address at all, while the game-over sponsor below gets
        // its address either way and is only hidden.
        if (r.standSponsor.isActive) standSponsor?.SetAsserUrl3D(r.standSponsor.url);
        standSponsor?.SceneObject.SetActive(r.standSponsor.isActive);
        if (r.pencilAd.isActive) StartTask(DownloadPencilAd(r.pencilAd));
        gameOverSponsor?.SetAssetUrl(r.gameOverSponsor.url);
        gameOverSponsor?.SceneObject.SetActive(r.gameOverSponsor.isActive);
        gameOverBg?.SetAssetUrl(assets.gameOverScreenBgUrl);
        usernameBg?.SetAssetUrl(assets.gameOverScreenBgUrl);
        exitButton?.SetAssetUrl(assets.exitButton);
        startButton?.SetAssetUrl(assets.startGameButton);
        playAgainButton?.SetAssetUrl(assets.playAgainButton);
        leaderboardButton?.SetAssetUrl(assets.leaderboardButton);
        leaveGameButton?.SetAssetUrl(assets.leaveButton);
        shareTitleImage?.SetAssetUrl(r.shareScreenTitleImage);
        uprightSponsorLeft?.SetAsserUrl3D(r.uprightSponsor);
        uprightSponsorRight?.SetAsserUrl3D(r.uprightSponsor);
        stadium?.SetAsserUrl3D(assets.stadiumMainTexture);
        fieldLine?.SetAsserUrl3D(assets.fieldLine);
    }

    /// <summary>The sponsor banner: its own request, outside the picture cache and the count.</summary>
    public IEnumerator DownloadPencilAd(imageAsset banner)
    {
        var request = WebRequest.GetTexture(banner.url);
        try
        {
            request.Send();
            yield return request;
            // Leaving here keeps the banner's material and group as the scene set them, so the
            // group is switched on only after a texture has arrived. The finally block still runs
            // on this exit.
            if (request.Texture is null)
            {
                Log.Warning("The sponsor banner could not be read: " + request.Error);
                yield break;
            }
            if (pencilAd is not null) pencilAd.MainTexture = request.Texture;
            pencilAdGroup?.SetActive(banner.isActive);
        }
        finally
        {
            request.Dispose();
        }
    }
}
