// The record and field names are the document's keys, so they keep the document's spelling and case.
#pragma warning disable CS8981, IDE1006

namespace RuvevEzarKicking.Configuration;

/// <summary>The remote configuration document. A key missing from the document keeps the value given here.</summary>
public sealed class ConfigModel
{
    /// <summary>
    /// Initialised rather than left null: a key that is missing or null keeps this object, so
    /// readers such as the picture cache check can use it without a null test.
    /// </summary>
    public Global global = new();
    public ruvevEzar ruvevEzar = new();
}

public sealed class Global
{
    public string errorMessage = "";
    /// <summary>
    /// Compared ordinally with the stored tag; a difference rewrites the tag and deletes the
    /// picture folder.
    /// </summary>
    public string crc = "";
    /// <summary>
    /// Stays false when the key is missing, and false deletes the picture folder each time a
    /// document is received, without looking at crc.
    /// </summary>
    public bool useCache;
}

/// <summary>
/// ConfigReader finds the public fields by reflection and takes types other than string, bool, int
/// and List&lt;string&gt; for nested objects, so a float field, say, needs its own branch there.
/// </summary>
public sealed class ruvevEzar
{
    public int totalNumberOfImages;
    public imageAsset pencilAd = new();
    public imageAsset standSponsor = new();
    public imageAsset gameOverSponsor = new();
    public int timer;
    public int scoreIncrement;
    public string primaryColor = "";
    public string secondaryColor = "";
    public string flagColor = "";
    public string officialRulesUrl = "";
    public ruvevEzarGameAssets assets = new();
    public endpoints endpoints = new();
    public MultipleScreenAssets splash = new();
    public MultipleScreenAssets instructions = new();
    public string shareScreenCTA = "";
    public string shareScreenTitleImage = "";
    public string uprightSponsor = "";
}

public sealed class ruvevEzarGameAssets
{
    /// <summary>
    /// A null list leaves this empty one, but a null entry within a list is refused.
    /// </summary>
    public List<string> ballTexture = new();
    public string gameOverScreenBgUrl = "";
    public string playAgainButton = "";
    public string leaveButton = "";
    public string exitButton = "";
    public string startGameButton = "";
    public string leaderboardButton = "";
    public string buttonBg = "";
    public string audienceTexture = "";
    public string stadiumMainTexture = "";
    public string fieldLine = "";
}

public sealed class endpoints
{
    public string score = "";
    public string leaderboard = "";
}

public sealed class imageAsset
{
    public bool isActive;
    public string url = "";
}

public sealed class MultipleScreenAssets
{
    public string format = "";
    public bool isActive;
    public string parentUrl = "";
}
