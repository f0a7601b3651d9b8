/*
 * Answers the leaderboard request with a JSON document built from the store's best entries, either
 * all of them or only verified ones, as the options say. HandleAsync fetches the entries on each
 * request but encodes them only when the list or the current second has changed, and otherwise
 * sends the bytes kept in _last. Requests share that field without a lock, as each works on its
 * own local reference. The time taken goes to ServiceMetrics after the body is written, so a
 * failed or aborted answer isn't measured.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Scores;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Leaderboard;

/// <summary>The leaderboard document: one table, each player's best score, best first.</summary>
internal sealed class LeaderboardEndpoint(IScoreStore store, TimeProvider clock, ServiceMetrics metrics, ServicesOptions options)
{
    public const int MaxEntries = 100;

    // The last document written: the same entries within the same second give the same bytes.
    private Encoded? _last;

    public async Task HandleAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var entries = options.VerifiedOnly
            ? await store.GetVerifiedLeaderboardAsync(MaxEntries, context.RequestAborted)
            : await store.GetLeaderboardAsync(MaxEntries, context.RequestAborted);
        var now = clock.GetUtcNow();
        // Whole seconds are as fine as the document's stamps get, so 12:00:05.1 and 12:00:05.9
        // yield the same sessionEnd and can share bytes.
        var second = now.ToUnixTimeSeconds();
        var last = Volatile.Read(ref _last);
        // Compares the list by reference, not by content: a new list with equal entries is encoded
        // again. Two requests may both encode at once; each sends its own result and the later
        // write stays in _last.
        if (last is null || !ReferenceEquals(last.Entries, entries) || last.Second != second)
        {
            var buffer = new ArrayBufferWriter<byte>(1024 + 320 * entries.Count);
            // The writer must be disposed before WrittenMemory is read, since disposing flushes
            // its last bytes into the buffer.
            using (var json = new Utf8JsonWriter(buffer))
                Write(json, entries, DateTimeOffset.FromUnixTimeSeconds(second));
            last = new Encoded(entries, second, buffer.WrittenMemory);
            Volatile.Write(ref _last, last);
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        context.Response.ContentLength = last.Body.Length;
        await context.Response.Body.WriteAsync(last.Body, context.RequestAborted);
        metrics.LeaderboardServed(Stopwatch.GetElapsedTime(started));
    }

    /// <summary>
    /// Entries, second and body travel in one object, so swapping a single reference never pairs a
    /// body with another second.
    /// </summary>
    private sealed record Encoded(IReadOnlyList<LeaderboardEntry> Entries, long Second, ReadOnlyMemory<byte> Body);

    internal static void Write(Utf8JsonWriter json, IReadOnlyList<LeaderboardEntry> entries, DateTimeOffset now)
    {
        // Min throws on an empty list, so an empty table starts and ends now, with a top score of
        // 0. Otherwise entries[0] gives the top score, which relies on the store's best-first
        // order.
        var start = entries.Count == 0 ? now : entries.Min(e => e.ReceivedAt);
        json.WriteStartObject();
        json.WriteStartArray("scores");
        json.WriteStartObject();
        json.WriteString("targetName", ScoreSignature.TargetName);
        json.WriteNumber("score", entries.Count == 0 ? 0 : entries[0].Score);
        json.WriteString("sessionStart", Stamp(start));
        json.WriteString("sessionEnd", Stamp(now));
        json.WriteStartArray("users");
        foreach (var entry in entries)
        {
            json.WriteStartObject();
            json.WriteString("userName", entry.UserName);
            json.WriteString("sessionID", entry.SessionId);
            json.WriteStartObject("score");
            json.WriteString("targetName", ScoreSignature.TargetName);
            json.WriteNumber("score", entry.Score);
            json.WriteString("sessionId", entry.SessionId);
            json.WriteString("sessionStart", Stamp(entry.ReceivedAt));
            json.WriteString("sessionEnd", Stamp(entry.ReceivedAt));
            json.WriteEndObject();
            json.WriteBoolean("verified", entry.Verified);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static string Stamp(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
