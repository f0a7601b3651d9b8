/*
 * Reads the service's content the way a client would: it fetches the configuration, follows the
 * addresses in it, and fetches the bonus question feed. The first test ties the document together,
 * comparing its keys with the Keys table, its endpoints with the service's own addresses and its
 * picture total with the pictures it names. The others check that odd picture paths are turned
 * away and that the feed has enough well-formed questions.
 */
using System.Net;
using System.Text.Json;
using System.Xml;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests;

/// <summary>The configuration document, the pictures it names and the bonus question feed.</summary>
public sealed class ContentTests(SqliteBackend backend) : IClassFixture<SqliteBackend>
{
    /// <summary>
    /// Maps a dotted path in the document to the property names expected there, with "" for the
    /// root. The names are compared in order, so adding, dropping or moving a key in the
    /// configuration means changing this table as well.
    /// </summary>
    private static readonly Dictionary<string, string[]> Keys = new()
    {
        [""] = ["global", "ruvevEzar"],
        ["global"] = ["errorMessage", "crc", "useCache"],
        ["ruvevEzar"] =
        [
            "totalNumberOfImages", "pencilAd", "standSponsor", "gameOverSponsor", "timer", "scoreIncrement",
            "primaryColor", "secondaryColor", "flagColor", "officialRulesUrl", "assets", "endpoints", "splash",
            "instructions", "shareScreenCTA", "shareScreenTitleImage", "uprightSponsor",
        ],
        ["ruvevEzar.assets"] =
        [
            "ballTexture", "gameOverScreenBgUrl", "playAgainButton", "leaveButton", "exitButton", "startGameButton",
            "leaderboardButton", "buttonBg", "audienceTexture", "stadiumMainTexture", "fieldLine",
        ],
        ["ruvevEzar.endpoints"] = ["score", "leaderboard", "replay"],
        ["ruvevEzar.pencilAd"] = ["isActive", "url"],
        ["ruvevEzar.standSponsor"] = ["isActive", "url"],
        ["ruvevEzar.gameOverSponsor"] = ["isActive", "url"],
        ["ruvevEzar.splash"] = ["format", "isActive", "parentUrl"],
        ["ruvevEzar.instructions"] = ["format", "isActive", "parentUrl"],
    };

    [Fact]
    public async Task The_configuration_has_every_key_and_every_address_it_names_is_served()
    {
        await using var services = await RunningServices.StartAsync(backend);
        using var response = await services.Http.GetAsync(services.Services.ConfigUrl);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = doc.RootElement;

        foreach (var (path, keys) in Keys)
        {
            // Walks down one name at a time: "ruvevEzar.assets" takes ruvevEzar from the root and
            // then assets from that. The root needs its own case because splitting "" gives one
            // empty name, which GetProperty would not find.
            var record = path.Length == 0 ? root : path.Split('.').Aggregate(root, (e, k) => e.GetProperty(k));
            Assert.Equal(keys, record.EnumerateObject().Select(p => p.Name));
        }
        var game = root.GetProperty("ruvevEzar");
        Assert.Equal(60, game.GetProperty("timer").GetInt32());
        Assert.True(game.GetProperty("scoreIncrement").GetInt32() > 0);
        // Six hex digits, or eight with a further pair, always after a "#".
        foreach (var colour in new[] { "primaryColor", "secondaryColor", "flagColor" })
            Assert.Matches("^#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?$", game.GetProperty(colour).GetString());
        Assert.Equal(services.Services.ScoreUrl, game.GetProperty("endpoints").GetProperty("score").GetString());
        Assert.Equal(services.Services.LeaderboardUrl, game.GetProperty("endpoints").GetProperty("leaderboard").GetString());

        var assets = game.GetProperty("assets");
        string Screen(string key) => game.GetProperty(key).GetProperty("parentUrl").GetString() + "Universal." +
                                     game.GetProperty(key).GetProperty("format").GetString();
        // The pictures that go through the game's picture downloader, in the order the game hands them out.
        var downloaded = assets.GetProperty("ballTexture").EnumerateArray().Select(e => e.GetString()!)
            .Concat(new[] { "audienceTexture" }.Select(k => assets.GetProperty(k).GetString()!))
            .Append(game.GetProperty("standSponsor").GetProperty("url").GetString()!)
            .Append(game.GetProperty("gameOverSponsor").GetProperty("url").GetString()!)
            .Concat(new[] { "gameOverScreenBgUrl", "exitButton", "startGameButton", "playAgainButton", "leaderboardButton", "leaveButton" }
                .Select(k => assets.GetProperty(k).GetString()!))
            .Append(game.GetProperty("shareScreenTitleImage").GetString()!)
            .Append(game.GetProperty("uprightSponsor").GetString()!)
            .Concat(new[] { "stadiumMainTexture", "fieldLine" }.Select(k => assets.GetProperty(k).GetString()!))
            .Append(Screen("splash"))
            .Append(Screen("instructions"))
            .ToList();
        // The total counts different addresses, so a picture used in two places counts once. A new
        // downloaded picture has to be added both to the list above and to the configured number,
        // or this fails.
        Assert.Equal(downloaded.Distinct().Count(), game.GetProperty("totalNumberOfImages").GetInt32());

        // The pencil ad and the button background have to be served too, but they join only here,
        // after the count, because the configured total leaves them out.
        var pictures = downloaded
            .Append(game.GetProperty("pencilAd").GetProperty("url").GetString()!)
            .Append(assets.GetProperty("buttonBg").GetString()!)
            .Distinct();
        foreach (var address in pictures)
        {
            // The check on the ending comes first because the expected content type and opening
            // bytes below are chosen by it: .png means PNG, and whatever else passes is JPEG.
            Assert.Matches(@"(?i)\.(png|jpe?g)$", address);
            Assert.StartsWith(services.Services.BaseAddress.ToString(), address);
            using var picture = await services.Http.GetAsync(address);
            Assert.True(picture.StatusCode == HttpStatusCode.OK, address);
            var bytes = await picture.Content.ReadAsByteArrayAsync();
            var png = address.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            Assert.Equal(png ? "image/png" : "image/jpeg", picture.Content.Headers.ContentType?.MediaType);
            // Compares the first bytes of the file itself, four for PNG and three for JPEG, so a
            // picture saved under the wrong ending fails even when its content type looks right.
            Assert.Equal(png ? new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' } : [0xFF, 0xD8, 0xFF], bytes[..(png ? 4 : 3)]);
        }
        using var rules = await services.Http.GetAsync(game.GetProperty("officialRulesUrl").GetString());
        Assert.Equal(HttpStatusCode.OK, rules.StatusCode);
    }

    /// <summary>
    /// The second and third cases hide "../" behind percent codes, which the client does not
    /// collapse, so the server has to deal with them. They point at the feed and at the service's
    /// own assembly.
    /// </summary>
    [Theory]
    [InlineData("shared/Orrin/ruvevezar/pictures/nothing.png")]
    [InlineData("shared/Orrin/ruvevezar/pictures/%2e%2e%2fBonusQuestions.xml")]
    [InlineData("shared/Orrin/ruvevezar/pictures/..%2f..%2f..%2fRuvevEzarKicking.Services.dll")]
    public async Task An_unknown_picture_is_not_found(string path)
    {
        await using var services = await RunningServices.StartAsync(backend);

        using var response = await services.Http.GetAsync(path);

        // The exact code is left open, since a malformed path may be refused differently from a
        // missing file. What matters is that no content comes back and the server does not fail.
        Assert.NotEqual(HttpStatusCode.OK, response.StatusCode);
        Assert.True((int)response.StatusCode < 500);
    }

    [Fact]
    public async Task The_bonus_feed_holds_at_least_19_questions_of_both_kinds()
    {
        await using var services = await RunningServices.StartAsync(backend);
        using var response = await services.Http.GetAsync(services.Services.BonusFeedUrl);
        Assert.EndsWith("/BonusQuestions.xml", services.Services.BonusFeedUrl);
        var xml = new XmlDocument();
        xml.LoadXml(await response.Content.ReadAsStringAsync());

        var questions = xml.SelectNodes("BonusQuestions/Question")!.Cast<XmlNode>().ToList();

        // The count goes into the message, so a feed that is too short says by how much.
        Assert.True(questions.Count >= 19, questions.Count + " questions");
        foreach (var q in questions)
        {
            Assert.False(string.IsNullOrWhiteSpace(q["Text"]!.InnerText));
            // The type and both options must be present as elements in every question, whatever
            // its kind, because the indexer gives null for a missing child.
            Assert.NotNull(q["Type"]);
            Assert.NotNull(q["OptionA"]);
            Assert.NotNull(q["OptionB"]);
            // Only "Multiple" questions need text in both options; for the other kind the elements
            // may be empty.
            if (q["Type"]!.InnerText == "Multiple")
                Assert.All(new[] { q["OptionA"]!.InnerText, q["OptionB"]!.InnerText }, o => Assert.NotEmpty(o));
        }
        // Without at least one question of each kind, the check on the option texts above could
        // pass without ever having run.
        Assert.Contains(questions, q => q["Type"]!.InnerText == "Multiple");
        Assert.Contains(questions, q => q["Type"]!.InnerText != "Multiple");
    }
}
