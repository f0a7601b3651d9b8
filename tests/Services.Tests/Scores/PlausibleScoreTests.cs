/*
 * Posts signed scores to services started in process and checks how the match rules bound them.
 * Each test gets its own services from StartAsync, where null options leave the served defaults of
 * 60 seconds and 1 point a goal. The theory posts one score, then reads the leaderboard and, after
 * a refusal, the problem body and the store, to see that nothing was kept. The other two tests
 * check that a bad signature is refused before the score matters, and that the config document
 * carries the two options.
 */
using System.Net;
using System.Text.Json;
using RuvevEzarKicking.Services.Tests.Hosting;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Scores;

/// <summary>A genuine post whose score no match can reach is refused with its reason and stored nowhere.</summary>
public sealed class PlausibleScoreTests
{
    private const string Key = "PlausibleSigningKey-0123456789abcdefghij";

    private static Task<InProcessServices> StartAsync(int? matchSeconds = null, int? pointsPerGoal = null) =>
        InProcessServices.StartAsync(new ServicesOptions { SigningKey = Key, MatchSeconds = matchSeconds, PointsPerGoal = pointsPerGoal });

    [Theory]
    // the served document: 60 seconds, 1 point a goal, at most 29 goals
    [InlineData(null, null, 0, null)]
    [InlineData(null, null, 29, null)]
    [InlineData(null, null, 30, "A score of 30 is more than one match can reach: at most 29 (29 goals of 1 in 60 seconds).")]
    [InlineData(null, null, -1, "A score cannot be negative.")]
    [InlineData(null, null, int.MinValue, "A score cannot be negative.")]
    [InlineData(null, null, int.MaxValue, "A score of 2147483647 is more than one match can reach: at most 29 (29 goals of 1 in 60 seconds).")]
    // a club's own document: 90 seconds at 3 points, 43 goals
    [InlineData(90, 3, 129, null)]
    [InlineData(90, 3, 130, "A score of 130 is more than one match can reach: at most 129 (43 goals of 3 in 90 seconds).")]
    // a bound past the largest score a post can carry
    [InlineData(86_400, 1_000_000_000, int.MaxValue, null)]
    public async Task A_score_beyond_one_match_is_a_422_problem_and_nothing_is_stored(int? matchSeconds, int? pointsPerGoal, int score, string? reason)
    {
        // A null reason marks a score that must be accepted. The limit is goals times points, with
        // rows on it and one past it: 43 * 3 = 129 passes, 130 fails. In the last row three goals
        // already exceed int.MaxValue, so a limit wrapped to 32 bits could refuse a valid score.
        await using var services = await StartAsync(matchSeconds, pointsPerGoal);

        using var answer = await services.Http.SendAsync(
            ScorePost.New("Kicker", "kicker@example.com", score).Request(services.Services.ScoreUrl, Key));

        // Read before the branch, because both outcomes are checked against the board.
        var board = LeaderBoardData.Read(await services.Http.GetStringAsync(services.Services.LeaderboardUrl));
        if (reason is null)
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal(score, Assert.Single(board.scores[0].users).score!.score);
            return;
        }
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        using var problem = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal(reason, problem.RootElement.GetProperty("detail").GetString());
        Assert.Equal(0, await services.Services.Store.CountScoresAsync(CancellationToken.None));
        Assert.Empty(board.scores[0].users);
    }

    [Fact]
    public async Task A_forged_post_is_refused_for_its_signature_whatever_its_score()
    {
        await using var services = await StartAsync();

        // With the right key, 1,000,000 would be past the limit of 29 and give 422, so the 401
        // shows the signature is judged first.
        using var answer = await services.Http.SendAsync(
            ScorePost.New("Kicker", "kicker@example.com", 1_000_000).Request(services.Services.ScoreUrl, "Forger-0123456789abcdefghijklmnopqrstuvw"));

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
    }

    [Fact]
    public async Task The_served_document_carries_the_match_scores_are_judged_by()
    {
        // Neither value is the default, so the document matches only if it follows these options.
        await using var services = await StartAsync(matchSeconds: 45, pointsPerGoal: 5);

        using var document = JsonDocument.Parse(await services.Http.GetStringAsync(services.Services.ConfigUrl));

        var rules = document.RootElement.GetProperty("ruvevEzar");
        Assert.Equal((45, 5), (rules.GetProperty("timer").GetInt32(), rules.GetProperty("scoreIncrement").GetInt32()));
    }
}
