using System.Security.Cryptography;
using System.Text;

namespace RuvevEzarKicking.Contract;

/// <summary>
/// The signature of a recording's upload: SHA-512, as lower-case hex, of the session id, the
/// lower-case SHA-256 hex of the body, the key and the timestamp, joined with nothing between them
/// and hashed as 7-bit ASCII (one '?' for any other character), as the score post is signed.
/// </summary>
public static class ReplaySigning
{
    public static string BodyDigest(ReadOnlySpan<byte> body) => Convert.ToHexStringLower(SHA256.HashData(body));

    public static string Sign(string sessionId, string bodyDigest, string key, string timestamp) =>
        Convert.ToHexStringLower(Digest(sessionId, bodyDigest, key, timestamp));

    public static byte[] Digest(string sessionId, string bodyDigest, string key, string timestamp)
    {
        var text = sessionId + bodyDigest + key + timestamp;
        var ascii = new byte[Encoding.UTF8.GetMaxByteCount(0) + text.Length];
        var n = 0;
        foreach (var rune in text.EnumerateRunes())
            ascii[n++] = rune.Value < 0x80 ? (byte)rune.Value : (byte)'?';
        return SHA512.HashData(ascii.AsSpan(0, n));
    }
}
