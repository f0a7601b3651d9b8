/*
 * Turns the bytes of a score post into a checked record, or null with a reason for the client.
 * TryParse handles what the JSON reader throws, while Read walks the nested "user" and "score"
 * objects and stops at the first rule broken. The texts are kept exactly as posted because the
 * signature is computed over them.
 */
using System.Globalization;
using System.Text.Json;

namespace RuvevEzarKicking.Services.Scores;

/// <summary>The body of a score post, read strictly.</summary>
internal sealed record ScoreSubmission(string UserName, string UserEmail, string SessionId, string ScoreText, int Score)
{
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    /// <summary>Null with a reason when the body is not a score document.</summary>
    public static ScoreSubmission? TryParse(ReadOnlyMemory<byte> body, out string error)
    {
        try
        {
            // The elements Read walks die with this document, so the record holds only strings and
            // a number.
            using var doc = JsonDocument.Parse(body, ReadOptions);
            return Read(doc.RootElement, out error);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Nesting beyond the depth limit ends here too, as does a text that cannot become a
            // string, such as a lone surrogate escape.
            error = "The body is not valid JSON.";
            return null;
        }
    }

    private static ScoreSubmission? Read(JsonElement root, out string error)
    {
        error = "";
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("user", out var user) ||
            user.ValueKind != JsonValueKind.Object)
            return Fail("The body has no \"user\" object.", out error);
        if (!TryText(user, "userName", out var userName) || !TryText(user, "userEmail", out var userEmail) ||
            !TryText(user, "sessionId", out var sessionId))
            return Fail("\"userName\", \"userEmail\" and \"sessionId\" must be texts.", out error);
        // Only the hyphenated form passes, in either letter case.
        if (!Guid.TryParseExact(sessionId, "D", out _))
            return Fail("\"sessionId\" is not a UUID.", out error);
        if (!user.TryGetProperty("score", out var score) || score.ValueKind != JsonValueKind.Object)
            return Fail("The user has no \"score\" object.", out error);
        // The text goes into the digest, the number into the range check and the store. "-5"
        // passes here and is refused later by MatchRules.
        if (!TryText(score, "score", out var scoreText) || !TryScore(scoreText, out var value))
            return Fail("\"score\" must be a text of decimal digits.", out error);
        // The digest uses the constant, not the posted name, so a different name has to be caught
        // here.
        if (!TryText(score, "targetName", out var target) || target != ScoreSignature.TargetName)
            return Fail("\"targetName\" must be \"" + ScoreSignature.TargetName + "\".", out error);
        // The kind is tested first because TryGetInt32 throws on anything but a number; the text
        // "1" is refused.
        if (!score.TryGetProperty("valid", out var valid) || valid.ValueKind != JsonValueKind.Number ||
            !valid.TryGetInt32(out var validValue) || validValue != 1)
            return Fail("\"valid\" must be 1.", out error);
        return new ScoreSubmission(userName, userEmail, sessionId, scoreText, value);
    }

    /// <summary>
    /// False for a missing property, null or a number; an empty text passes.
    /// </summary>
    private static bool TryText(JsonElement parent, string name, out string value)
    {
        value = "";
        if (!parent.TryGetProperty(name, out var element) || element.ValueKind != JsonValueKind.String)
            return false;
        value = element.GetString()!;
        // A NUL cannot be stored as text by every database.
        return !value.Contains('\0');
    }

    // Only the canonical form of a 32-bit integer, so the signed text and the stored value agree.
    private static bool TryScore(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) &&
        value.ToString(CultureInfo.InvariantCulture) == text;

    private static ScoreSubmission? Fail(string reason, out string error)
    {
        error = reason;
        return null;
    }
}
