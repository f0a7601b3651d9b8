/*
 * Feeds damaged JSON to the leaderboard download through a loopback HTTP server and checks the
 * rows that come out. One seeded Random drives the whole run: Valid builds a well-formed document,
 * Damage breaks it, and the test picks a content type and status, serves the bytes and runs the
 * download task in the scene until its event fires. AssertRowsMatch then parses the same text
 * independently and compares the delivered rows with it by rank. Server, scene and log are shared
 * by the cases of a run, and the seed and case number in a failure message are enough to repeat
 * it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Tests.Session;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Fuzz;

/// <summary>
/// Damaged leaderboard answers served over loopback: the download task never throws, delivers exactly
/// once, and every row it delivers is whole and taken from the entry its rank names.
/// </summary>
public sealed class LeaderBoardDocumentFuzzTests : IDisposable
{
    /// <summary>
    /// Must be large enough for each of the three outcomes counted at the end to turn up; with too
    /// few cases the last assertion fails although the download behaves.
    /// </summary>
    private const int Cases = 300;

    private readonly LoopbackHttpServer _server = LoopbackHttpServer.Start();
    private readonly SessionScene _s;

    /// <summary>
    /// Field initializers run before the constructor body, so the server is already listening when
    /// its URL is asked for.
    /// </summary>
    public LeaderBoardDocumentFuzzTests() => _s = new SessionScene(leaderboardUrl: _server.Url("/leaderboard"));

    public void Dispose()
    {
        _s.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// About one entry in eight is a JSON null, which still takes up its index. The index is also
    /// written into the name, so a row paired with a neighbouring entry shows up as a name
    /// mismatch.
    /// </summary>
    private static string Entry(Random random, int i) => random.Next(8) == 0
        ? "null"
        : $"{{\"userName\":\"player {i}\",\"sessionID\":\"s{i}\",\"score\":{{\"targetName\":\"RuvevEzar\",\"score\":{random.Next(0, 500)}," +
          $"\"sessionId\":\"s{i}\",\"sessionStart\":\"a\",\"sessionEnd\":\"b\"}}}}";

    private static string Valid(Random random)
    {
        string Table(int n) => "{\"targetName\":\"RuvevEzar\",\"score\":0,\"sessionStart\":\"a\",\"sessionEnd\":\"b\",\"users\":[" +
                               string.Join(",", Enumerable.Range(0, n).Select(i => Entry(random, i))) + "]}";
        // One document in three gets a second table. The check reads only scores[0], so the second
        // table is there to be ignored.
        return "{\"scores\":[" + Table(random.Next(1, 6)) + (random.Next(3) == 0 ? "," + Table(2) : "") + "]}";
    }

    /// <summary>
    /// Returns raw JSON text that need not be valid: arm 9 leaves its objects unclosed and arm 8
    /// draws its opening and closing counts separately. Past depth 2 only arms 0 to 5 can be drawn,
    /// and none of those calls back, so recursion ends at depth 3.
    /// </summary>
    private static string RandomValue(Random random, int depth = 0) => random.Next(depth > 2 ? 6 : 11) switch
    {
        0 => "null",
        1 => random.Next(2) == 0 ? "true" : "false",
        2 => new[] { "0", "-1", "1.5", "1e400", "2147483647", "2147483648", "-2147483649", "99999999999999999999", "-0" }[random.Next(9)],
        3 => new[] { "\"\"", "\"\\u0000\"", "\"\\ud800\"", "\"a\\udc00b\"", "\"5\"", "\"😀\"", "\"\\n\"", "\"名前\"" }[random.Next(8)],
        4 => "\"" + new string('x', random.Next(1, 20_000)) + "\"",
        5 => "[" + string.Join(",", Enumerable.Range(0, random.Next(1, 20_000)).Select(i => random.Next(4) == 0 ? "null" : "{\"userName\":\"u" + i + "\",\"score\":{\"score\":" + i + "}}")) + "]",
        6 => "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(_ => RandomValue(random, depth + 1))) + "]",
        7 => "{" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(i => $"\"{(random.Next(2) == 0 ? "score" : "k" + i)}\":" + RandomValue(random, depth + 1))) + "}",
        8 => new string('[', random.Next(10, 5000)) + new string(']', random.Next(10, 5000)),
        9 => "{" + string.Concat(Enumerable.Repeat("\"users\":{", random.Next(10, 2000))) + "}",
        _ => "{\"userName\":" + RandomValue(random, depth + 1) + ",\"score\":" + RandomValue(random, depth + 1) + "}",
    };

    /// <summary>
    /// Picked one char at a time, so the surrogates go in as single halves; Encoding.UTF8 writes an
    /// unpaired half as U+FFFD.
    /// </summary>
    private const string Specials = "\0\ud800\udc00{}[]\",:\\";

    /// <summary>
    /// Draw 0 replaces the whole document, 1 mutates its bytes and 2 edits its text. The nine draws
    /// from 3 to 11 fall past the switch to the node edit below, so three cases in four are damaged
    /// in a single place.
    /// </summary>
    private static byte[] Damage(Random random)
    {
        var text = Valid(random);
        switch (random.Next(12))
        {
            case 0:
                return Encoding.UTF8.GetBytes(RandomValue(random));
            case 1:
                return ByteMutator.Mutate(Encoding.UTF8.GetBytes(text), random);
            case 2:
            {
                var chars = new StringBuilder(text);
                for (var k = random.Next(1, 4); k > 0; k--)
                {
                    var at = random.Next(chars.Length);
                    switch (random.Next(3))
                    {
                        case 0: chars[at] = Specials[random.Next(Specials.Length)]; break;
                        // The count is capped at what remains after the position, because
                        // StringBuilder.Remove throws when asked to go past the end.
                        case 1: chars.Remove(at, Math.Min(random.Next(1, 20), chars.Length - at)); break;
                        default: chars.Length = at; break;
                    }
                }
                return Encoding.UTF8.GetBytes(chars.ToString());
            }
        }

        var root = JsonNode.Parse(text)!;
        var nodes = new List<JsonNode>();
        // Visits parents before children, so the root lands at index 0. A JSON null is a null
        // reference here, not a node, and is never chosen as the target.
        void Collect(JsonNode node)
        {
            nodes.Add(node);
            if (node is JsonObject o) foreach (var (_, child) in o) { if (child is not null) Collect(child); }
            if (node is JsonArray a) foreach (var child in a) { if (child is not null) Collect(child); }
        }
        Collect(root);
        // Starting at 1 leaves out the root, which has no parent to edit.
        var target = nodes[random.Next(1, nodes.Count)];
        var parent = target.Parent!;
        // Only object members are removed; when the parent is an array the same draw goes on to
        // the replacement.
        if (random.Next(4) == 0 && parent is JsonObject removeFrom)
        {
            removeFrom.Remove(target.GetPropertyName());
            return Encoding.UTF8.GetBytes(root.ToJsonString());
        }
        const string marker = "@@value@@";
        if (parent is JsonObject o2) o2[target.GetPropertyName()] = marker;
        else if (parent is JsonArray a2) a2[target.GetElementIndex()] = marker;
        return Encoding.UTF8.GetBytes(root.ToJsonString().Replace("\"" + marker + "\"", RandomValue(random), StringComparison.Ordinal));
    }

    /// <summary>
    /// Order matters: the row check compares against the text only for the first two entries, and
    /// for the others it checks just the shape of the rows.
    /// </summary>
    private static readonly string[] ContentTypes =
        ["application/json", "application/json; charset=utf-8", "text/html", "application/json; charset=utf-16", "application/json; charset=nonsense"];

    [Theory]
    [InlineData(9401)]
    public void A_damaged_answer_delivers_whole_rows_once_and_never_throws(int seed)
    {
        var random = new Random(seed);
        // read counts rows without a logged error, partlyRead rows with one, and refused an error
        // without rows. An empty result without an error is counted nowhere.
        var (read, partlyRead, refused) = (0, 0, 0);
        for (var i = 0; i < Cases; i++)
        {
            var body = Damage(random);
            var contentType = random.Next(5) == 0 ? ContentTypes[random.Next(ContentTypes.Length)] : ContentTypes[0];
            var status = random.Next(8) == 0 ? 500 : 200;
            var text = Encoding.UTF8.GetString(body);
            var context = $"seed {seed} case {i} ({status}, {contentType}): {(text.Length > 300 ? text[..300] + "..." : text)}";
            _server.Otherwise(HttpAnswer.Bytes(body, contentType, status));
            // The escape search and the failure flag below both take the whole log as belonging to
            // this one download.
            _s.Log_.Clear();

            var delivered = new List<LeaderBoardModel>();
            _s.Mediator.StartTask(_s.Mediator.DownloadLeaderBoard(new GameEvent<LeaderBoardModel>(delivered.Add)));
            _s.RunUntil(() => delivered.Count > 0, context);
            // Two more frames give a second delivery the chance to show before the count is
            // checked.
            _s.Frames(2);

            // && binds tighter than ||, so a line counts if it contains " in a task of ", or if it
            // contains " in " together with a stack trace. An ordinary logged error is allowed.
            var escaped = _s.Log_.Lines.FirstOrDefault(l => l.Contains(" in a task of ", StringComparison.Ordinal) || l.Contains(" in ", StringComparison.Ordinal) && l.Contains("\n   at ", StringComparison.Ordinal));
            Assert.True(escaped is null, $"{context}: an exception escaped: {escaped}");
            Assert.True(delivered.Count == 1, $"{context}: delivered {delivered.Count} times");
            var rows = delivered[0].LeaderDatas;
            Assert.True(rows is not null, context + ": no row list");
            var failed = _s.Log_.Entries.Any(e => e.Level == LogLevel.Error);
            AssertRowsMatch(rows!, contentType == ContentTypes[0] || contentType == ContentTypes[1] ? text : null, failed, context);
            if (rows!.Count > 0) (failed ? ref partlyRead : ref read)++;
            else if (failed) refused++;
        }
        Assert.True(read > 0 && partlyRead > 0 && refused > 0, $"cases read {read}, partly read {partlyRead}, refused {refused}: the damage misses a kind of outcome");
    }

    /// <summary>Each row is whole; a ranked row shows the name and score of the entry at its rank in the first table.</summary>
    private static void AssertRowsMatch(List<LeaderData> rows, string? text, bool failed, string context)
    {
        // Ranks must rise strictly but may skip. A row of rank 0 has to be blank and leaves this
        // value alone, so 1, 0, 3 passes and 2, 2 fails.
        var lastRank = 0;
        foreach (var row in rows)
        {
            Assert.True(row is not null, context + ": a null row");
            Assert.True(row!.Name is not null, context + ": a row without a name text");
            if (row.Rank == 0)
            {
                Assert.True(row.Name == "" && row.Score == 0, $"{context}: unranked row {row.Name}:{row.Score}");
                continue;
            }
            Assert.True(row.Rank > lastRank, $"{context}: rank {row.Rank} after {lastRank}");
            Assert.True(row.Name.Length > 0, $"{context}: ranked row {row.Rank} without a name");
            lastRank = row.Rank;
        }

        JsonArray? users = null;
        if (text is not null)
        {
            // MaxDepth is raised from the default of 64 because the generated nesting goes far
            // deeper. An empty scores array, a duplicate key or an indexer used on the wrong kind
            // of node throws, and each counts as having no first table.
            try
            {
                users = (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 10_000 }) as JsonObject)?["scores"]?[0]?["users"] as JsonArray;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
            }
        }
        if (users is null)
        {
            Assert.True(rows.Count == 0 || text is null, $"{context}: {rows.Count} rows from a document without a first table");
            return;
        }
        foreach (var row in rows.Where(r => r.Rank > 0))
        {
            Assert.True(row.Rank <= users.Count, $"{context}: rank {row.Rank} of {users.Count} entries");
            var entry = users[row.Rank - 1];
            // GetValue throws on a mistyped value, so a ranked row built from an entry with, say,
            // a numeric name fails the test. A missing score counts as 0.
            var (name, score) = (entry?["userName"]?.GetValue<string>(), entry?["score"]?["score"]?.GetValue<int>() ?? 0);
            Assert.True((name, score) == (row.Name, row.Score), $"{context}: row {row.Rank} shows {row.Name}:{row.Score}, the entry is {name}:{score}");
        }
        if (!failed)
        {
            // Checked only without a logged failure. A null entry becomes a blank row, a named one
            // gets its index plus 1, and an unnamed one is dropped: null, "ann", unnamed gives (0,
            // ""), (2, "ann"). Blank rows use up the row limit too, since Take runs after the
            // filter.
            var expected = users.Select((u, i) => u is null ? (0, "") : u["userName"]?.GetValue<string>() is { Length: > 0 } n ? (i + 1, n) : (-1, ""))
                .Where(r => r.Item1 >= 0).Take(Mediator.MaxLeaderBoardRows).ToList();
            Assert.True(expected.SequenceEqual(rows.Select(r => (r.Rank, r.Name))), $"{context}: rows without a logged failure differ from the first table");
        }
    }
}
