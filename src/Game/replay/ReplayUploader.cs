using System.Collections;
using System.Globalization;
using System.Text.Json;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking.Replay;

/// <summary>
/// Sends each match's recording to the address the configuration document gives under
/// "ruvevEzar.endpoints.replay", once the score post of the same match has been answered, signed
/// with the score post's key and carrying its session id. No address, no upload. The answer only
/// reaches the log.
/// </summary>
public sealed class ReplayUploader : Component
{
    private static readonly SceneSlot<ReplayUploader> InstanceSlot = new("ReplayUploader.Instance");

    public static ReplayUploader? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    /// <summary>The replay address of the loaded document; empty when it has none.</summary>
    public static string AddressOf(string document)
    {
        if (string.IsNullOrEmpty(document)) return "";
        try
        {
            using var doc = JsonDocument.Parse(document, new JsonDocumentOptions { MaxDepth = 64 });
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                   doc.RootElement.TryGetProperty("ruvevEzar", out var game) && game.ValueKind == JsonValueKind.Object &&
                   game.TryGetProperty("endpoints", out var endpoints) && endpoints.ValueKind == JsonValueKind.Object &&
                   endpoints.TryGetProperty("replay", out var replay) && replay.ValueKind == JsonValueKind.String
                ? replay.GetString() ?? ""
                : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    /// <summary>Called right after the score post of a match has been sent.</summary>
    public void AfterScorePost(WebRequest scorePost, string sessionId)
    {
        ArgumentNullException.ThrowIfNull(scorePost);
        var address = Config.Instance?.ReplayAddress ?? "";
        if (address.Length == 0) return;
        StartTask(Upload(scorePost, sessionId, address, Clock.FrameCount));
    }

    private IEnumerator Upload(WebRequest scorePost, string sessionId, string address, int endedIn)
    {
        // the recorder finishes the match's recording in the same frame, after the score post left
        yield return new WaitUntil(() => scorePost.IsDone);
        if (scorePost.Error is not null)
        {
            Log.Info("The match's recording is not sent: its score was not stored.");
            yield break;
        }
        var recorder = MatchRecorder.Instance;
        if (recorder?.LastRecording is not { } recording || recorder.LastRecordingFrame != endedIn)
        {
            Log.Info("The match has no recording to send.");
            yield break;
        }
        var body = MatchRecordingFormat.Write(recording);
        var timestamp = ((int)DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToString(CultureInfo.InvariantCulture);
        var sign = ReplaySigning.Sign(sessionId, ReplaySigning.BodyDigest(body), BuildSettings.Of(Context).signingKey, timestamp);
        var request = WebRequest.Post(address + "?session=" + sessionId + "&ts=" + timestamp + "&sign=" + sign, body,
            [new("Content-Type", "application/octet-stream")]);
        try
        {
            request.Send();
            yield return request;
            if (request.Error is not null) Log.Error("Recording upload: " + request.Error + " " + request.Text);
            else Log.Info("Recording upload: " + request.Text);
        }
        finally
        {
            request.Dispose();
        }
    }
}
