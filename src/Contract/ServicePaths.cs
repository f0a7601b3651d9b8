namespace RuvevEzarKicking.Contract;

/// <summary>Where each service answers, relative to the server's base address.</summary>
public static class ServicePaths
{
    /// <summary>The club's documents and pictures.</summary>
    public const string ClubFolder = "shared/Orrin/ruvevezar/";
    public const string ConfigName = "config.json";
    public const string PicturesFolderName = "pictures/";
    public const string BonusFeedName = "BonusQuestions.xml";
    public const string RulesName = "rules.html";

    public const string Config = ClubFolder + ConfigName;
    public const string Pictures = ClubFolder + PicturesFolderName;
    public const string BonusFeed = ClubFolder + BonusFeedName;
    public const string Rules = ClubFolder + RulesName;

    /// <summary>The score and leaderboard services.</summary>
    public const string ApiFolder = "ruvevezar/api/";
    public const string ScoreName = "score";
    public const string LeaderboardName = "leaderboard";

    public const string Score = ApiFolder + ScoreName;
    public const string Leaderboard = ApiFolder + LeaderboardName;

    /// <summary>Where the game sends a match's recording after its score, to have the score verified.</summary>
    public const string ReplayName = "replay";
    public const string Replay = ApiFolder + ReplayName;

    /// <summary>The profile service's address is the server's base address; the game adds this path.</summary>
    public const string Profile = "profile2/user/segments/USER";
}
