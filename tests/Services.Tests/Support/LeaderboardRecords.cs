/*
 * Reads the leaderboard JSON into plain objects so that tests can check it by field. The
 * serializer matches names with their case by default, so a renamed field raises no error and just
 * keeps its initial value.
 */
using System.Text.Json;

namespace RuvevEzarKicking.Services.Tests.Support;

// The records the game reads the leaderboard document into: public fields named as the keys.
#pragma warning disable CS0649
internal sealed class LeaderBoardData
{
    public List<Scores> scores = [];

    public static LeaderBoardData Read(string json) =>
        JsonSerializer.Deserialize<LeaderBoardData>(json, new JsonSerializerOptions { IncludeFields = true })!;
}

internal sealed class Scores
{
    public string? targetName;
    public int score;
    public string? sessionStart;
    public string? sessionEnd;
    public List<User> users = [];
}

internal sealed class User
{
    public string? userName;
    public string? sessionID;
    public Score? score;
}

internal sealed class Score
{
    public string? targetName;
    public int score;
    public string? sessionId;
    public string? sessionStart;
    public string? sessionEnd;
}
#pragma warning restore CS0649
