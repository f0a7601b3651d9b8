/*
 * Writes the game's configuration as indented JSON and returns it as UTF-8 bytes. Service and
 * picture addresses are derived from one base address, the match length and points come from the
 * given rules, and the remaining values are constants. PublishedConfig calls Build once the
 * server's address is known and keeps the bytes, which ContentEndpoint then hands out. The writer
 * works strictly forward, so the order of the calls is the order of the document, and every start
 * needs its matching end.
 */
using System.Text.Json;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Scores;

namespace RuvevEzarKicking.Services.Configuration;

/// <summary>The demo club's configuration document, every address on the given server as the server reports it.</summary>
internal static class ConfigDocument
{
    /// <summary>
    /// Build does not read this or ScoreIncrement: the document's timer and scoreIncrement come
    /// from the MatchRules passed in.
    /// </summary>
    public const int MatchSeconds = 60;
    public const int ScoreIncrement = 1;
    public const string PrimaryColor = "#0B3D91";
    public const string SecondaryColor = "#F2B705";
    public const string FlagColor = "#D7263D";

    /// <summary>
    /// The base address should end in a slash, as PublishedConfig makes sure. The result is a fresh
    /// array, so a changed address, tag or rule shows up only after building again.
    /// </summary>
    public static byte[] Build(Uri baseAddress, string pictureTag, MatchRules rules)
    {
        var addresses = ServiceAddresses.At(baseAddress);
        // A relative name replaces whatever follows the base's last slash: a base ending in /club/
        // keeps club in the picture's address, one ending in /club loses it.
        string Picture(string name) => new Uri(addresses.BaseAddress, ServicePaths.Pictures + name).ToString();

        using var buffer = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so its block has to close
        // before buffer.ToArray() or the end of the document would be missing.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("global");
            json.WriteString("errorMessage", "The game is taking a break. Please try again later.");
            // Not a CRC, despite the key: PublishedConfig passes the first 16 hex digits of a
            // SHA-256 over the picture names and bytes, so replacing one picture changes this
            // value.
            json.WriteString("crc", pictureTag);
            json.WriteBoolean("useCache", true);
            json.WriteEndObject();

            json.WriteStartObject("ruvevEzar");
            // This count is kept by hand, not derived from the addresses written below, so a
            // picture added here may need the constant changed too.
            json.WriteNumber("totalNumberOfImages", ClubPictures.TotalNumberOfImages);
            ImageAsset(json, "pencilAd", Picture(ClubPictures.PencilAd));
            ImageAsset(json, "standSponsor", Picture(ClubPictures.StandSponsor));
            ImageAsset(json, "gameOverSponsor", Picture(ClubPictures.GameOverSponsor));
            // the match the score service judges scores by
            json.WriteNumber("timer", rules.MatchSeconds);
            json.WriteNumber("scoreIncrement", rules.PointsPerGoal);
            json.WriteString("primaryColor", PrimaryColor);
            json.WriteString("secondaryColor", SecondaryColor);
            json.WriteString("flagColor", FlagColor);
            json.WriteString("officialRulesUrl", addresses.RulesUrl);

            json.WriteStartObject("assets");
            // An array, though it holds a single address.
            json.WriteStartArray("ballTexture");
            json.WriteStringValue(Picture(ClubPictures.Ball));
            json.WriteEndArray();
            json.WriteString("gameOverScreenBgUrl", Picture(ClubPictures.GameOverBackground));
            json.WriteString("playAgainButton", Picture(ClubPictures.PlayAgainButton));
            json.WriteString("leaveButton", Picture(ClubPictures.LeaveButton));
            json.WriteString("exitButton", Picture(ClubPictures.ExitButton));
            json.WriteString("startGameButton", Picture(ClubPictures.StartGameButton));
            json.WriteString("leaderboardButton", Picture(ClubPictures.LeaderboardButton));
            json.WriteString("buttonBg", Picture(ClubPictures.ButtonBackground));
            json.WriteString("audienceTexture", Picture(ClubPictures.Audience));
            json.WriteString("stadiumMainTexture", Picture(ClubPictures.Stadium));
            json.WriteString("fieldLine", Picture(ClubPictures.FieldLines));
            json.WriteEndObject();

            json.WriteStartObject("endpoints");
            json.WriteString("score", addresses.ScoreUrl);
            json.WriteString("leaderboard", addresses.LeaderboardUrl);
            json.WriteString("replay", addresses.ReplayUrl);
            json.WriteEndObject();

            // Screens get a folder address and a file format instead of one picture's address; the
            // folder constants end in a slash, so a file name can be appended directly.
            ScreenAsset(json, "splash", Picture(ClubPictures.SplashFolder));
            ScreenAsset(json, "instructions", Picture(ClubPictures.InstructionsFolder));
            json.WriteString("shareScreenCTA", "Think you can beat me? Kick for RuvevEzar!");
            json.WriteString("shareScreenTitleImage", Picture(ClubPictures.ShareTitle));
            json.WriteString("uprightSponsor", Picture(ClubPictures.UprightSponsor));
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes a named object, so it must be called while an object is open, not inside an array.
    /// The asset is always marked active.
    /// </summary>
    private static void ImageAsset(Utf8JsonWriter json, string key, string url)
    {
        json.WriteStartObject(key);
        json.WriteBoolean("isActive", true);
        json.WriteString("url", url);
        json.WriteEndObject();
    }

    /// <summary>
    /// Follows the same rule as ImageAsset, but gives the folder and the shared format, "jpg",
    /// instead of a single address.
    /// </summary>
    private static void ScreenAsset(Utf8JsonWriter json, string key, string parentUrl)
    {
        json.WriteStartObject(key);
        json.WriteString("format", ClubPictures.ScreenFormat);
        json.WriteBoolean("isActive", true);
        json.WriteString("parentUrl", parentUrl);
        json.WriteEndObject();
    }
}
