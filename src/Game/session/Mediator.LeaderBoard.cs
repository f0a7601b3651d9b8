using System.Collections;
using System.Globalization;
using System.Text.Json;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking;

// The leaderboard download: the service's first score table as rows, in the service's order.
public partial class Mediator
{
    private static readonly JsonSerializerOptions LeaderBoardReader = new() { IncludeFields = true };

    /// <summary>The most rows one answer gives; the rest of a longer table is not shown.</summary>
    public const int MaxLeaderBoardRows = 1000;

    // the session ids of this run's score posts, newest last: the leaderboard marks the player's rows by them
    private readonly List<string> _postedSessions = new();

    /// <summary>The session id of the player's last score post in this run, if any.</summary>
    public string? LastPostSessionId => _postedSessions.Count == 0 ? null : _postedSessions[^1];

    /// <summary>The download the leaderboard screen waits for; it delivers also when the screen was left meanwhile.</summary>
    public IEnumerator DownlaodLeaderBoardData() => DownloadLeaderBoard(leaderBoardScreen?.SetLeaderBoardScreen);

    /// <summary>Fetches the leaderboard and raises <paramref name="deliver"/> (when it has a handler) with the rows read, none on failure.</summary>
    internal IEnumerator DownloadLeaderBoard(GameEvent<LeaderBoardModel>? deliver)
    {
        var address = Config.Instance?.ConfigModel?.ruvevEzar.endpoints.leaderboard ?? "";
        var model = new LeaderBoardModel();
        var request = WebRequest.Get(address);
        try
        {
            request.Send();
            yield return request;
            try
            {
                var text = request.Text;
                Log.Info(text);
                ReadLeaderBoard(text, model, _postedSessions);
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
            }
        }
        finally
        {
            request.Dispose();
        }
        deliver?.RaiseIfHandled(model);
    }

    /// <summary>
    /// Adds a row per entry of the document's first table, the first <see cref="MaxLeaderBoardRows"/>
    /// at most; throws at the first part the rows cannot be read from. A row whose session id is one
    /// of <paramref name="playerSessions"/> is the player's.
    /// </summary>
    public static void ReadLeaderBoard(string text, LeaderBoardModel model, IReadOnlyCollection<string>? playerSessions = null)
    {
        var document = JsonSerializer.Deserialize<LeaderBoardData>(text, LeaderBoardReader)
                       ?? throw new InvalidDataException("The leaderboard answer is not a document.");
        if (document.scores is not { Count: > 0 })
            throw new InvalidDataException("The leaderboard document has no score table.");
        var table = document.scores[0] ?? throw new InvalidDataException("The leaderboard's first score table is empty.");
        var users = table.users ?? throw new InvalidDataException("The leaderboard's first score table has no entries list.");
        for (var i = 0; i < users.Count && model.LeaderDatas.Count < MaxLeaderBoardRows; i++)
        {
            var entry = users[i];
            if (entry is null)
            {
                model.LeaderDatas.Add(new LeaderData { Rank = 0, Name = string.Empty, Score = 0 });
                continue;
            }
            if (string.IsNullOrEmpty(entry.userName)) continue;
            var score = entry.score ?? throw new InvalidDataException($"Leaderboard entry {i + 1} has no score.");
            var session = entry.sessionID ?? "";
            var mine = session.Length > 0 && playerSessions is not null &&
                       playerSessions.Any(p => string.Equals(p, session, StringComparison.OrdinalIgnoreCase));
            model.LeaderDatas.Add(new LeaderData { Rank = i + 1, Name = entry.userName, Score = score.score, SessionId = session, IsPlayer = mine });
        }
    }

    /// <summary>Ten placeholder rows, "Player 1" to "Player 10", scores 9 down to 0, rank 0.</summary>
    public static LeaderBoardModel DummyModel()
    {
        var model = new LeaderBoardModel();
        for (var n = 1; n <= 10; n++)
            model.LeaderDatas.Add(new LeaderData { Rank = 0, Name = "Player " + n.ToString(CultureInfo.InvariantCulture), Score = 10 - n });
        return model;
    }
}
