namespace RuvevEzarKicking.Services.Hosting;

/// <summary>Where each service answers, relative to the server's base address.</summary>
public static class ServicePaths
{
    public const string Config = "shared/Orrin/ruvevezar/config.json";
    public const string Pictures = "shared/Orrin/ruvevezar/pictures/";
    public const string BonusFeed = "shared/Orrin/ruvevezar/BonusQuestions.xml";
    public const string Rules = "shared/Orrin/ruvevezar/rules.html";
    public const string Score = "ruvevezar/api/score";
    public const string Leaderboard = "ruvevezar/api/leaderboard";

    /// <summary>The profile service's address is the server's base address; the game adds this path.</summary>
    public const string Profile = "profile2/user/segments/USER";
}
