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
        Span<byte> given = stackalloc byte[SHA512.HashSizeInBytes];
        return TryParse(sign, given) && CryptographicOperations.FixedTimeEquals(given, expected);
    }

    /// <summary>The 64 bytes of a signature written as 128 hexadecimal digits; false for anything else.</summary>
    public static bool TryParse(string? sign, Span<byte> digest)
    {
        if (sign is not { Length: SHA512.HashSizeInBytes * 2 } || digest.Length != SHA512.HashSizeInBytes)
            return false;
        return Convert.FromHexString(sign, digest, out _, out var written) == System.Buffers.OperationStatus.Done &&
               written == digest.Length;
    }
}
