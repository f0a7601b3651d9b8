/*
 * Builds a score post as an HTTP request: a JSON body, with the timestamp and a SHA-512 signature
 * in the query. Request calls Address, which calls Sign. Body and signature are computed from the
 * same properties on each use, so a copy made with changed values is signed to match.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace RuvevEzarKicking.Services.Tests.Support;

/// <summary>The game's side of a score post, written out from the request format on its own.</summary>
public sealed record ScorePost(string UserName, string Email, string SessionId, int Score, long Timestamp)
{
    /// <summary>
    /// Stamped in whole seconds from the real clock; a test on another clock has to replace
    /// Timestamp.
    /// </summary>
    public static ScorePost New(string userName, string email, int score) =>
        new(userName, email, Guid.NewGuid().ToString("D"), score, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>
    /// The score travels as a quoted string, the same text that Sign uses.
    /// </summary>
    public string Body =>
        "{\"user\": {\"userName\":\"" + JsonBody(UserName) + "\",\"userEmail\":\"" + JsonBody(Email) +
        "\",\"sessionId\":\"" + SessionId + "\",\"score\":{\"score\":\"" + ScoreText + "\",\"targetName\":\"" +
        "RuvevEzar" + "\",\"valid\": 1}}}";

    public string ScoreText => Score.ToString(CultureInfo.InvariantCulture);

    public string Sign(string key)
    {
        // The order of the parts belongs to the signature: moving one changes the digest.
        var input = UserName + Email + SessionId + ScoreText + "RuvevEzar" + key +
                    Timestamp.ToString(CultureInfo.InvariantCulture);
        var ascii = new StringBuilder();
        // Goes by runes and not chars, so an emoji of two chars becomes one question mark: "Zoë"
        // is signed as "Zo?", while the body keeps the real letters.
        foreach (var rune in input.EnumerateRunes())
            ascii.Append(rune.Value < 128 ? (char)rune.Value : '?');
        var digest = SHA512.HashData(Encoding.ASCII.GetBytes(ascii.ToString()));
        // 64 digest bytes give 128 lowercase hex digits, which need no escaping in the query.
        var hex = new StringBuilder(128);
        foreach (var b in digest)
            hex.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return hex.ToString();
    }

    public string Address(string scoreUrl, string key) =>
        scoreUrl + "?ts=" + Timestamp.ToString(CultureInfo.InvariantCulture) + "&sign=" + Sign(key);

    public HttpRequestMessage Request(string scoreUrl, string key) => new(HttpMethod.Post, Address(scoreUrl, key))
    {
        Content = new StringContent(Body, new UTF8Encoding(false), "application/json"),
    };

    private static string JsonBody(string text)
    {
        var sb = new StringBuilder();
        foreach (var ch in text)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case < ' ': sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: sb.Append(ch); break;
            }
        }
        return sb.ToString();
    }
}
