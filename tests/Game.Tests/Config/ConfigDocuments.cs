/*
 * Supplies configuration documents as JSON text for tests: a short one whose cache settings the
 * caller chooses, and a constant one with many fields filled in. Both have the same two top-level
 * objects, "global" and "ruvevEzar".
 */
namespace RuvevEzarKicking.Tests.Configuration;

internal static class ConfigDocuments
{
    /// <summary>
    /// With two dollar signs only double braces insert a value, so JSON's single braces stand as
    /// they are. The flag is spelled out because C# would write True, which is not valid JSON. The
    /// tag goes in unescaped, so it must hold no quote or backslash.
    /// </summary>
    public static string WithCache(string crc, bool useCache) =>
        $$"""{ "global": { "errorMessage": "", "crc": "{{crc}}", "useCache": {{(useCache ? "true" : "false")}} }, "ruvevEzar": { "timer": 60 } }""";

    /// <summary>
    /// The addresses all differ, so a value read into the wrong field shows up. Both flag values
    /// occur, as do colours of six and of eight digits, and the last entry nests an array in an
    /// object.
    /// </summary>
    public const string Full = """
        {
          "global": { "errorMessage": "Try later", "crc": "tag-7", "useCache": true },
          "ruvevEzar": {
            "totalNumberOfImages": 21,
            "pencilAd": { "isActive": true, "url": "http://pics/pencil.png" },
            "standSponsor": { "isActive": false, "url": "http://pics/stand.jpg" },
            "gameOverSponsor": { "isActive": true, "url": "http://pics/over.jpeg" },
            "timer": 60,
            "scoreIncrement": 6,
            "primaryColor": "#112233",
            "secondaryColor": "#445566FF",
            "flagColor": "#778899",
            "officialRulesUrl": "http://rules",
            "assets": {
              "ballTexture": ["http://pics/b1.png", "http://pics/b2.png"],
              "gameOverScreenBgUrl": "http://pics/bg.png",
              "playAgainButton": "http://pics/again.png",
              "leaveButton": "http://pics/leave.png",
              "exitButton": "http://pics/exit.png",
              "startGameButton": "http://pics/start.png",
              "leaderboardButton": "http://pics/board.png",
              "buttonBg": "http://pics/button.png",
              "audienceTexture": "http://pics/crowd.png",
              "stadiumMainTexture": "http://pics/stadium.png",
              "fieldLine": "http://pics/lines.png"
            },
            "endpoints": { "score": "http://svc/score", "leaderboard": "http://svc/board" },
            "splash": { "format": "png", "isActive": true, "parentUrl": "http://pics/splash/" },
            "instructions": { "format": "jpg", "isActive": false, "parentUrl": "http://pics/help/" },
            "shareScreenCTA": "Beat me!",
            "shareScreenTitleImage": "http://pics/title.png",
            "uprightSponsor": "http://pics/upright.png",
            "notAKeyOfOurs": { "anything": [1, 2, 3] }
          }
        }
        """;
}
