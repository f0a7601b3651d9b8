using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Session;

/// <summary>The game signs the shared vector's score post exactly as the score service checks it.</summary>
public sealed class ScoreSignatureVectorTests
{
    [Fact]
    public void The_score_post_signature_of_the_vector_is_the_known_one()
    {
        var signed = ScoreSignatureVector.Nickname + ScoreSignatureVector.Email + ScoreSignatureVector.SessionId +
                     ScoreSignatureVector.ScoreText + "RuvevEzar" + ScoreSignatureVector.Key + ScoreSignatureVector.Timestamp;

        Assert.Equal(ScoreSignatureVector.Signature, Mediator.GetSHA512_Managed(signed));
        // The reference that the captured posts of the other tests are checked against agrees with it too.
        Assert.Equal(ScoreSignatureVector.Signature, ScorePostReference.Signature(ScoreSignatureVector.Nickname,
            ScoreSignatureVector.Email, ScoreSignatureVector.SessionId, ScoreSignatureVector.Score,
            ScoreSignatureVector.Key, ScoreSignatureVector.Timestamp));
    }
}
