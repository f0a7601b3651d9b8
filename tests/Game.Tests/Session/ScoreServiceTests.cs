/*
 * Runs the score post and the leaderboard download end to end against the services that the
 * RunningServices fixture provides. Scene builds a SessionScene with their addresses; a test then
 * posts, waits until the log shows a stored answer or an error, and reads the board over plain
 * HTTP or through DownloadLeaderBoard, which delivers its model to a GameEvent. All tests of the
 * class share one fixture, so a board may already hold rows of other tests. That is why names
 * carry a random suffix and expected rows are read from the live board.
 */
using RuvevEzarKicking.Contract;
using System.Text.Json;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Testing;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Session;

/// <summary>The score post and the leaderboard download against the game's real services.</summary>
public sealed class ScoreServiceTests : IClassFixture<RunningServices>
{
    private readonly RunningServices _services;

    public ScoreServiceTests(RunningServices services) => _services = services;

    [Fact]
    public async Task The_score_service_verifies_and_stores_a_post_with_quotes_and_non_ascii_characters()
    {
        // The six random hex digits make sure that the row found below comes from this post and
        // not from an earlier one.
        var name = "Zoë \"🦘\" O\\Brien " + Guid.NewGuid().ToString("N")[..6];
        using var s = Scene(p => { p.SetString("username", name); p.SetString("email", "zoë@example.com"); });
        s.Rules.kickScore = 21;

        s.Mediator.PostDataToServer();
        // An error ends the wait as well, so a refused post fails at the next assertion with its
        // log entry instead of waiting for an answer that will not come.
        s.RunUntil(() => s.Log_.Contains("{\"status\":\"stored\"}") || s.Log_.Entries.Any(e => e.Level == LogLevel.Error), "the score service");

        Assert.DoesNotContain(s.Log_.Entries, e => e.Level == LogLevel.Error);
        var users = JsonDocument.Parse(await _services.Http.GetStringAsync(_services.Services.LeaderboardUrl))
            .RootElement.GetProperty("scores")[0].GetProperty("users").EnumerateArray();
        // The board returns the score as a JSON number, whereas the post carries it as a string.
        Assert.Contains(users, u => u.GetProperty("userName").GetString() == name && u.GetProperty("score").GetProperty("score").GetInt32() == 21);
    }

    [Fact]
    public void A_post_signed_with_another_key_is_refused_and_the_refusal_is_only_logged()
    {
        // The replaced BuildSettings travel in the context to the scene, so the mediator signs
        // with forty k's and the service arrives at a different signature.
        var forger = new GameContext();
        forger.Set(new BuildSettings { signingKey = new string('k', 40) });
        using var s = Scene(p => p.SetString("username", "forger"), forger);
        s.Rules.kickScore = 999;

        s.Mediator.PostDataToServer();
        s.RunUntil(() => s.Log_.Entries.Any(e => e.Level == LogLevel.Error), "the refusal");

        Assert.Equal("HTTP/1.1 401 Unauthorized", s.Log_.Entries.Single(e => e.Level == LogLevel.Error).Message);
    }

    [Fact]
    public async Task The_leaderboard_shows_the_services_rows_in_its_order_ranked_from_one()
    {
        // The block disposes the posting scene before the downloading one is made, so the download
        // starts with its own log and preferences.
        using (var poster = Scene(p => p.SetString("username", "unused")))
        {
            // Posted as 3, 27, 14, which is neither rising nor falling, so a list in posting order
            // would fail the descending check at the end.
            foreach (var (name, score) in new[] { ("low", 3), ("high", 27), ("middle", 14) })
            {
                var unique = name + "-" + Guid.NewGuid().ToString("N")[..6];
                poster.Preferences.SetString("username", unique);
                poster.Preferences.SetString("email", unique + "@example.com");
                poster.Rules.kickScore = score;
                poster.Mediator.PostDataToServer();
            }
            // Counts whole lines equal to the stored answer, one for each post, and gives up at
            // the first error.
            poster.RunUntil(() => poster.Log_.Lines.Count(l => l == "{\"status\":\"stored\"}") == 3 || poster.Log_.Entries.Any(e => e.Level == LogLevel.Error), "three stored posts");
            Assert.DoesNotContain(poster.Log_.Entries, e => e.Level == LogLevel.Error);
        }
        // The service's own order is the expectation: the index plus one is the rank, so the first
        // row has rank 1.
        var expected = JsonDocument.Parse(await _services.Http.GetStringAsync(_services.Services.LeaderboardUrl))
            .RootElement.GetProperty("scores")[0].GetProperty("users").EnumerateArray()
            .Select((u, i) => (i + 1, u.GetProperty("userName").GetString(), u.GetProperty("score").GetProperty("score").GetInt32()))
            .ToList();

        using var s = Scene();
        var delivered = new List<LeaderBoardModel>();
        var screen = new GameEvent<LeaderBoardModel>(delivered.Add);
        s.Mediator.StartTask(s.Mediator.DownloadLeaderBoard(screen));
        s.RunUntil(() => delivered.Count > 0, "the leaderboard");
        // Three more frames give a second delivery the chance to appear, which Assert.Single would
        // then catch.
        s.Frames(3);

        var model = Assert.Single(delivered);
        // At least three rather than exactly three, because other tests may have added rows.
        Assert.True(expected.Count >= 3, $"{expected.Count} rows");
        Assert.Equal(expected, model.LeaderDatas.Select(r => (r.Rank, (string?)r.Name, r.Score)));
        // Equal neighbours pass, so tied scores are allowed; only a rise down the list fails.
        Assert.True(model.LeaderDatas.Select(r => r.Score).SequenceEqual(model.LeaderDatas.Select(r => r.Score).OrderDescending()));
    }

    [Fact]
    public void The_players_own_row_is_marked_by_the_session_id_of_their_post()
    {
        var name = "me-" + Guid.NewGuid().ToString("N")[..6];
        using var s = Scene(p => { p.SetString("username", name); p.SetString("email", name + "@example.com"); });
        // the most one match of the demo document can reach: on top of the board, so it is listed
        s.Rules.kickScore = (int)MatchLimits.MostPoints(matchSeconds: 60, pointsPerGoal: 1);
        s.Mediator.PostDataToServer();
        s.RunUntil(() => s.Log_.Contains("{\"status\":\"stored\"}") || s.Log_.Entries.Any(e => e.Level == LogLevel.Error), "the score service");

        var delivered = new List<LeaderBoardModel>();
        s.Mediator.StartTask(s.Mediator.DownloadLeaderBoard(new GameEvent<LeaderBoardModel>(delivered.Add)));
        s.RunUntil(() => delivered.Count > 0, "the leaderboard");

        var rows = Assert.Single(delivered).LeaderDatas;
        // Exactly one row may be marked, even when other players' rows are on the board.
        var mine = Assert.Single(rows, r => r.IsPlayer);
        Assert.Equal(name, mine.Name);
        // Case is ignored, so the service may return the id in a different letter case than the
        // game sent.
        Assert.Equal(s.Mediator.LastPostSessionId, mine.SessionId, ignoreCase: true);
    }

    /// <summary>
    /// Two ways to fail: a path with no board behind it, and no address at all.
    /// </summary>
    [Theory]
    [InlineData("shared/Orrin/ruvevezar/no-such-board")]
    [InlineData("")]
    public void A_failed_download_delivers_an_empty_list_once_and_logs_why(string path)
    {
        // An empty path must give an empty address; joining it to the base address would request
        // the service's root instead.
        using var s = new SessionScene(leaderboardUrl: path.Length == 0 ? "" : _services.Services.BaseAddress + path);
        var delivered = new List<LeaderBoardModel>();
        s.Mediator.StartTask(s.Mediator.DownloadLeaderBoard(new GameEvent<LeaderBoardModel>(delivered.Add)));
        s.RunUntil(() => delivered.Count > 0, "the delivery");
        s.Frames(3);

        // Failure still delivers one model, with no rows, so a listener is called in either case.
        Assert.Empty(Assert.Single(delivered).LeaderDatas);
        Assert.Single(s.Log_.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Without a context the scene makes a fresh one; only the test that swaps the signing key
    /// passes its own.
    /// </summary>
    private SessionScene Scene(Action<Platform.Stores.PreferenceStore>? seed = null, GameContext? context = null) =>
        new(scoreUrl: _services.Services.ScoreUrl, leaderboardUrl: _services.Services.LeaderboardUrl, seed: seed, context: context);
}
