using System.Security.Cryptography;

namespace RuvevEzarKicking.Services.Scores;

/// <summary>SHA-512 signature of a score post, checked in constant time.</summary>
internal static class ScoreSignature
{
    public const string TargetName = "RuvevEzar";

    public static byte[] Digest(ScoreSubmission submission, string key, string timestamp) =>
        SHA512.HashData(ToAscii(submission.UserName + submission.UserEmail + submission.SessionId +
                                submission.ScoreText + TargetName + key + timestamp));

    /// <summary>7-bit ASCII with one '?' per character outside it; a surrogate pair is one character.</summary>
    public static byte[] ToAscii(string text)
    {
        var bytes = new byte[text.Length];
        var n = 0;
        foreach (var rune in text.EnumerateRunes())
            bytes[n++] = rune.Value < 0x80 ? (byte)rune.Value : (byte)'?';
        return bytes.AsSpan(0, n).ToArray();
    }

    public static bool Matches(string? sign, byte[] expected)
    {
        if (sign is not { Length: SHA512.HashSizeInBytes * 2 })
            return false;
        Span<byte> given = stackalloc byte[SHA512.HashSizeInBytes];
        if (Convert.FromHexString(sign, given, out _, out var written) != System.Buffers.OperationStatus.Done ||
            written != given.Length)
            return false;
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }
}
