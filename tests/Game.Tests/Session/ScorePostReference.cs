/*
 * Builds the JSON body and the signature expected for a score post from the same plain values. The
 * body escapes name and mail, while the signature takes them raw.
 */
using System.Security.Cryptography;
using System.Text;

namespace RuvevEzarKicking.Tests.Session;

/// <summary>The score post as its wire format defines it, built independently of the game's code.</summary>
internal static class ScorePostReference
{
    /// <summary>
    /// The score goes out as text in quotes, whereas valid is a bare number.
    /// </summary>
    public static string Body(string name, string mail, string sessionId, int score) =>
        "{\"user\": {\"userName\":\"" + Escape(name) + "\",\"userEmail\":\"" + Escape(mail) + "\",\"sessionId\":\"" + sessionId +
        "\",\"score\":{\"score\":\"" + score.ToString(System.Globalization.CultureInfo.InvariantCulture) +
        "\",\"targetName\":\"RuvevEzar\",\"valid\": 1}}}";

    public static string Signature(string name, string mail, string sessionId, int score, string key, string timestamp)
    {
        // The parts are joined without separators, so their order alone fixes the hash.
        var input = name + mail + sessionId + score.ToString(System.Globalization.CultureInfo.InvariantCulture) + "RuvevEzar" + key + timestamp;
        var ascii = new List<byte>();
        for (var i = 0; i < input.Length; i++)
        {
            // A surrogate pair becomes one question mark, not two, as in ASCII encoding; a lone
            // surrogate takes the other branch and gives one as well.
            if (char.IsHighSurrogate(input[i]) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]))
            {
                ascii.Add((byte)'?');
                i++;
            }
            else
            {
                ascii.Add(input[i] < 128 ? (byte)input[i] : (byte)'?');
            }
        }
        var sb = new StringBuilder();
        // SHA-512 yields 64 bytes, written as 128 lower-case hex digits.
        foreach (var b in SHA512.HashData(ascii.ToArray())) sb.Append(b.ToString("x2"));
        return sb.ToString();
    }

    // only the quote and the backslash: cases with control characters are checked by parsing instead
    private static string Escape(string text) => text.Replace("\\", "\\\\").Replace("\"", "\\\"");
}
