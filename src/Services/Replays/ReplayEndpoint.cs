/*
 * Accepts the recording of a match whose score is already posted and hands it to the verifier.
 * HandleAsync checks the query first, then reads the body, verifies the signature over its digest,
 * parses it, compares builds and claims the score in the store; the first failure decides the
 * answer. Only a successful claim reaches Accepted, which queues the replay. ReplaySignatureCheck
 * adds the signature test to the key ring as an extension method.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Replay;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Scores;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Replays;

/// <summary>
/// Takes a match's recording after its score: signed like the score post, one per score, read and
/// checked at once, kept in the store with the claim, then replayed in the background. 202 accepted
/// for verification, 400 damaged, 401 bad signature or stale, 404 no such score, 409 already
/// recorded, 413 over the limit.
/// </summary>
internal sealed class ReplayEndpoint(IScoreStore store, SigningKeyRing signingKeys, ReplayVerifier verifier, TimeProvider clock)
{
    /// <summary>
    /// Attached to the replay route by ServiceRoutes. The field hides the class of the same name,
    /// which is why the calls below say Hosting.BodyLimit.
    /// </summary>
    public static readonly RequestSizeLimitAttribute BodyLimit = new(MatchRecordingFormat.MaxBytes);

    private static readonly string TooLarge = $"A recording is at most {MatchRecordingFormat.MaxBytes / 1024} KiB.";

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        var request = context.Request;
        if (Hosting.BodyLimit.IsAnnouncedTooLarge(context))
            return Answers.Refuse(StatusCodes.Status413PayloadTooLarge, "too_large", TooLarge);

        var session = request.Query["session"];
        var ts = request.Query["ts"];
        var sign = request.Query["sign"];
        // Demands the hyphenated form without braces, in either letter case.
        if (session.Count != 1 || !Guid.TryParseExact(session[0], "D", out _))
            return Answers.Refuse(StatusCodes.Status400BadRequest, "malformed", "The upload names no session id.");
        if (ts.Count != 1 || sign.Count != 1 || !TryTimestamp(ts[0], out var seconds))
            return Answers.Refuse(StatusCodes.Status401Unauthorized, "no_signature", "The upload has no valid ts and sign.");
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        // Both ends of the window are allowed. This runs before the body is read, so a stale
        // upload is refused without reading it.
        if (seconds < now - ScoreEndpoint.MaxClockSkewSeconds || seconds > now + ScoreEndpoint.MaxClockSkewSeconds)
            return Answers.Refuse(StatusCodes.Status401Unauthorized, "timestamp", "The timestamp is too far from the server's clock.");

        var body = await Hosting.BodyLimit.ReadAsync(request, context.RequestAborted);
        if (body is null)
            return Answers.Refuse(StatusCodes.Status413PayloadTooLarge, "too_large", TooLarge);
        // Kept as the client spelled it, because the signature is checked over that spelling; the
        // store and the verifier get the lower-case form, so one session has one key.
        var sessionId = session[0]!;
        RequestAudit.Of(context)?.Identify(sessionId, null);
        // The signature covers the body's digest, so it can be checked only after reading, and it
        // is checked before the bytes are parsed as a recording.
        if (!signingKeys.VerifiesReplay(sign[0], sessionId, ReplaySigning.BodyDigest(body), ts[0]!))
            return Answers.Refuse(StatusCodes.Status401Unauthorized, "signature", "The signature does not match.");

        var recording = MatchRecordingFormat.TryRead(body, out var damage);
        if (recording is null)
            return Answers.Refuse(StatusCodes.Status400BadRequest, "malformed", damage);
        if (recording.BuildId != BuildId.Current)
            return Answers.Refuse(StatusCodes.Status400BadRequest, "other_build",
                $"The recording comes from build {recording.BuildId}; these services replay build {BuildId.Current}.");

        // the 202 comes only once the claim and the kept recording have committed
        var claim = await store.ClaimReplayAsync(sessionId.ToLowerInvariant(), body, CancellationToken.None);
        // Any result other than the two refusals counts as a claim, so a new refusal in
        // ReplayClaimResult needs its own arm here, or it would be answered with 202.
        return claim.Result switch
        {
            ReplayClaimResult.NoScore => Answers.Refuse(StatusCodes.Status404NotFound, "no_score", "No score was posted with this session id."),
            ReplayClaimResult.AlreadyRecorded => Answers.Refuse(StatusCodes.Status409Conflict, "duplicate", "This score's match is already recorded."),
            _ => Accepted(sessionId.ToLowerInvariant(), recording, claim.Score),
        };
    }

    private IResult Accepted(string sessionId, MatchRecording recording, int score)
    {
        // Runs after the claim has committed, so the verifier never gets a recording that the
        // store refused. The claimed score goes along with it.
        verifier.Enqueue(sessionId, recording, score);
        return Results.Json(new { status = "accepted" }, statusCode: StatusCodes.Status202Accepted);
    }

    /// <summary>
    /// Accepts only the canonical spelling of a number: "+5", "007" and "-0" parse, but do not
    /// print back as the same text and are refused.
    /// </summary>
    private static bool TryTimestamp(string? text, out long seconds) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seconds) &&
        seconds.ToString(CultureInfo.InvariantCulture) == text;
}

/// <summary>
/// Checks a replay's signature against the ring's keys, so that uploads signed under any key in the
/// ring pass; an empty ring matches nothing.
/// </summary>
internal static class ReplaySignatureCheck
{
    /// <summary>True when <paramref name="sign"/> signs the upload under one of the keys; every key is tried.</summary>
    public static bool VerifiesReplay(this SigningKeyRing ring, string? sign, string sessionId, string bodyDigest, string timestamp)
    {
        Span<byte> given = stackalloc byte[SHA512.HashSizeInBytes];
        // Upper-case digits are refused even where they would parse to the same bytes, which
        // leaves one accepted spelling per signature.
        if (!ScoreSignature.TryParse(sign, given) || sign!.Any(char.IsUpper))
            return false;
        // The |= keeps the loop going after a match, and the comparison takes fixed time, so the
        // duration doesn't tell which key matched.
        var matched = false;
        foreach (var key in ring.Keys)
            matched |= CryptographicOperations.FixedTimeEquals(given, ReplaySigning.Digest(sessionId, bodyDigest, key, timestamp));
        return matched;
    }
}
