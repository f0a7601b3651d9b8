/*
 * Checks the score service against a fixed signature vector from the shared testing code. The
 * first test computes the digest directly and compares it with the known signature; the second
 * sends the same values over HTTP and reads the stored score back. Both rest on the same
 * constants, so a change to the signed fields, their order or their text form shows up here as a
 * mismatch.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using RuvevEzarKicking.Services.Scores;
using RuvevEzarKicking.Services.Tests.Hosting;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Services.Tests.Scores;

/// <summary>The score service accepts the shared vector's signature, the one the game sends.</summary>
public sealed class ScoreSignatureVectorTests
{
    private static ScoreSubmission Submission => new(ScoreSignatureVector.Nickname, ScoreSignatureVector.Email,
        ScoreSignatureVector.SessionId, ScoreSignatureVector.ScoreText, ScoreSignatureVector.Score);

    [Fact]
    public void The_digest_of_the_vector_is_the_known_signature()
    {
        // The key and timestamp go in beside the submission, so the known signature holds for this
        // one timestamp.
        var digest = ScoreSignature.Digest(Submission, ScoreSignatureVector.Key, ScoreSignatureVector.Timestamp);

        Assert.Equal(ScoreSignatureVector.Signature, Convert.ToHexStringLower(digest));
        Assert.True(ScoreSignature.Matches(ScoreSignatureVector.Signature, digest));
    }

    [Fact]
    public async Task The_vector_posted_at_its_own_time_is_stored()
    {
        // The service's clock stands at the vector's timestamp, so the fixed ts in the query has
        // no age however late the test runs. With 2 points a goal the limit is 29 * 2 = 58, and 42
        // fits.
        await using var services = await InProcessServices.StartAsync(new ServicesOptions
        {
            SigningKey = ScoreSignatureVector.Key,
            // the vector's 42 is more than the demo match's 29: a club whose goals score 2 reaches it
            PointsPerGoal = 2,
            Clock = new AtTime(DateTimeOffset.FromUnixTimeSeconds(ScoreSignatureVector.TimestampSeconds)),
        });
        // The body carries ScoreText, the form that is signed, while the stored value is compared
        // with the number Score at the end.
        var body = new JsonObject
        {
            ["user"] = new JsonObject
            {
                ["userName"] = ScoreSignatureVector.Nickname,
                ["userEmail"] = ScoreSignatureVector.Email,
                ["sessionId"] = ScoreSignatureVector.SessionId,
                ["score"] = new JsonObject { ["score"] = ScoreSignatureVector.ScoreText, ["targetName"] = "RuvevEzar", ["valid"] = 1 },
            },
        }.ToJsonString();

        using var answer = await services.Http.PostAsync(
            services.Services.ScoreUrl + "?ts=" + ScoreSignatureVector.Timestamp + "&sign=" + ScoreSignatureVector.Signature,
            new StringContent(body, new UTF8Encoding(false), "application/json"));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var stored = await services.Services.Store.FindScoreAsync(ScoreSignatureVector.SessionId, CancellationToken.None);
        Assert.NotNull(stored);
        Assert.Equal((ScoreSignatureVector.Nickname, ScoreSignatureVector.Email, ScoreSignatureVector.Score),
            (stored.UserName, stored.UserEmail, stored.Score));
    }

    private sealed class AtTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
