/*
 * Builds a score document, signs it and wraps it in a request, step by step, so that a test can
 * damage the result of one step before the next.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace RuvevEzarKicking.Services.Tests.Fuzz;

/// <summary>A score document as a tree that cases can damage, and the signature of any texts.</summary>
internal static class SignedScore
{
    /// <summary>
    /// Returns a new tree per call, so a case can change it freely.
    /// </summary>
    public static JsonObject Document(string userName, string email, string sessionId, string scoreText) => new()
    {
        ["user"] = new JsonObject
        {
            ["userName"] = userName,
            ["userEmail"] = email,
            ["sessionId"] = sessionId,
            ["score"] = new JsonObject { ["score"] = scoreText, ["targetName"] = "RuvevEzar", ["valid"] = 1 },
        },
    };

    public static string Sign(string userName, string email, string sessionId, string scoreText, string ts)
    {
        var ascii = new StringBuilder();
        // Goes by rune, so an emoji made of two UTF-16 units becomes one '?', not two.
        foreach (var rune in (userName + email + sessionId + scoreText + "RuvevEzar" + FuzzedServices.Key + ts).EnumerateRunes())
            ascii.Append(rune.Value < 128 ? (char)rune.Value : '?');
        return Convert.ToHexStringLower(SHA512.HashData(Encoding.ASCII.GetBytes(ascii.ToString())));
    }

    /// <summary>The signature the document's own texts call for, or a fixed one when they are not all texts.</summary>
    public static string SignDocument(JsonNode? document, string ts)
    {
        // A missing member, or one that is no JSON string, gives null and is signed as empty,
        // while the other texts keep their values.
        string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var s) ? s : null;
        var user = (document as JsonObject)?["user"] as JsonObject;
        var score = user?["score"] as JsonObject;
        return Sign(Text(user?["userName"]) ?? "", Text(user?["userEmail"]) ?? "", Text(user?["sessionId"]) ?? "",
            Text(score?["score"]) ?? "", ts);
    }

    public static string Ts(long seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The query must bring its own '?'; whatever query or fragment scoreUri has is cut off first.
    /// </summary>
    public static HttpRequestMessage Post(Uri scoreUri, string query, HttpContent content) =>
        new(HttpMethod.Post, new Uri(scoreUri.GetLeftPart(UriPartial.Path) + query)) { Content = content };
}
