namespace RuvevEzarKicking.Testing;

/// <summary>
/// One score post's signed texts and the signature the game sends and the score service accepts for
/// them: lower-case hex SHA-512 of userName + userEmail + sessionId + score + "RuvevEzar" + key + ts,
/// each character outside 7-bit ASCII (a surrogate pair being one) signed as '?'.
/// </summary>
public static class ScoreSignatureVector
{
    public const string Nickname = "Kim \"Boots\" 🦘 Ng";
    public const string Email = "zoë@example.com";
    public const string SessionId = "3f2b8c4e-9a1d-4e6f-b7c2-5d8e0a1f6b93";
    public const int Score = 42;
    public const string ScoreText = "42";

    /// <summary>Unix seconds: 2026-01-01T00:00:00Z.</summary>
    public const long TimestampSeconds = 1767225600;
    public const string Timestamp = "1767225600";
    public const string Key = "RuvevEzarDemoSigningKey-0123456789abcdef";

    public const string Signature =
        "7eab7f8d48d4b7227e06b3e6e33bf33d74612495ddc64038755f8fad414eaeea" +
        "52142daa296ce77bebb34bc0f296951bf43459f6d822f16579594f7b05f4199f";
}
