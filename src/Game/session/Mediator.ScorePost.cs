/*
 * Builds, signs and sends the result of a match, then waits for the answer in the background.
 * PostDataToServer draws a new session id, reads the player's identity again and puts the same
 * values into both the JSON body and the signature, which travels in the address with its
 * timestamp. WaitForRequest owns the request from then on and disposes of it. The session id also
 * goes into the list by which the leaderboard download recognises the player's rows.
 */
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking;

// The end-of-match score post, signed so the score service can tell it comes from the game unaltered.
public partial class Mediator
{
    public const string ScoreTargetName = "RuvevEzar";

    public void PostDataToServer()
    {
        var sessionId = Guid.NewGuid().ToString("D");
        // Recorded before sending and kept even when the post fails; an id that the service never
        // stored simply matches no leaderboard row.
        _postedSessions.Add(sessionId);
        // Picks up a name or email stored since Start, and fills both fields, which the
        // null-forgiving uses below rely on.
        ReadIdentity();
        var score = (GameManager.Instance?.kickScore ?? 0).ToString(CultureInfo.InvariantCulture);

        var body = ScoreBody(username!, email!, sessionId, score);
        Log.Info(body);

        var timestamp = ((int)DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToString(CultureInfo.InvariantCulture);
        // The hash covers the raw values, not the escaped JSON text, joined without separators.
        // The order is part of what is signed, and the timestamp must be the very string sent as
        // ts.
        var signature = GetSHA512_Managed(username + email + sessionId + score + ScoreTargetName +
                                          BuildSettings.Of(Context).signingKey + timestamp);
        var address = (Config.Instance?.ConfigModel?.ruvevEzar.endpoints.score ?? "") + "?ts=" + timestamp + "&sign=" + signature;

        var request = WebRequest.Post(address, body, [new("Content-Type", "application/json")]);
        request.Send();
        StartTask(WaitForRequest(request));
        Replay.ReplayUploader.Instance?.AfterScorePost(request, sessionId);
    }

    /// <summary>SHA-512 of the text as 7-bit ASCII (one '?' per other character, a surrogate pair being one), as lower-case hex.</summary>
    public static string GetSHA512_Managed(string text)
    {
        // The text's length is an upper bound, because a rune takes one or two chars. "a😀" has
        // length 3 but gives 2 bytes, 'a' and '?', so only the first n bytes are hashed.
        var ascii = new byte[text.Length];
        var n = 0;
        foreach (var rune in text.EnumerateRunes())
            ascii[n++] = rune.Value < 0x80 ? (byte)rune.Value : (byte)'?';
        return Convert.ToHexStringLower(SHA512.HashData(ascii.AsSpan(0, n)));
    }

    public IEnumerator WaitForRequest(WebRequest request)
    {
        try
        {
            yield return request;
            if (request.Error is not null) Log.Error(request.Error);
            else Log.Info(request.Text);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// The score is sent as a quoted string. Session id and score go in unescaped because the
    /// caller builds them from a GUID and an invariant integer, neither of which holds a character
    /// that JSON escapes.
    /// </summary>
    internal static string ScoreBody(string nickname, string emailAddress, string sessionId, string score) =>
        "{\"user\": {\"userName\":\"" + JsonStringBody(nickname) +
        "\",\"userEmail\":\"" + JsonStringBody(emailAddress) +
        "\",\"sessionId\":\"" + sessionId +
        "\",\"score\":{\"score\":\"" + score +
        "\",\"targetName\":\"" + ScoreTargetName +
        "\",\"valid\": 1}}}";

    /// <summary>The text as the inside of a JSON string: quote, backslash and control characters escaped, the rest as it is.</summary>
    internal static string JsonStringBody(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case < ' ': sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }
}
