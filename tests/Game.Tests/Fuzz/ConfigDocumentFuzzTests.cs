/*
 * Hands generated documents to Config.OnConfigReceived and checks that each ends either with one
 * announcement and a complete model or with no model and a logged reason. Damage makes a document
 * from a random value, from character edits or by changing one node of a valid one, and FindNull
 * searches an announced model for gaps. One loader serves all the cases, so each clears the model
 * and the log first and compares the ready counter with its earlier value.
 */
using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Tests.Configuration;

namespace RuvevEzarKicking.Tests.Fuzz;

/// <summary>
/// Damaged configuration documents: the loader never throws, and either announces a model with no
/// missing record or text anywhere, or logs why and stops.
/// </summary>
public sealed class ConfigDocumentFuzzTests : IDisposable
{
    private const int Cases = 400;

    private readonly string _folder = Directory.CreateTempSubdirectory("config-fuzz-").FullName;
    private readonly Scene _scene = new();
    private readonly CapturingLogSink _log = new();
    private readonly Config _config;
    /// <summary>
    /// Only ever grows; a case looks at the difference, where 0 is a stop and 1 an announcement.
    /// </summary>
    private int _ready;

    public ConfigDocumentFuzzTests()
    {
        _scene.Context.Log.AddSink(_log);
        _config = _scene.CreateObject("config").AddComponent<Config>();
        _config.saveStore = new SaveStore(_folder);
        _scene.Tick(1f / 60f);
        _config.ConfigReady.Add(() => _ready++);
    }

    public void Dispose()
    {
        _scene.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Below depth 2 only the first six arms can be drawn, none of which recurses, so nesting ends.
    /// The numbers include values just outside the int range and one too large for a double. The
    /// last two arms are for broken nesting: the bracket counts are drawn separately, and the final
    /// arm opens one brace more than its repeat count but closes one, so 10 repeats leave 10 open.
    /// </summary>
    private static string RandomValue(Random random, int depth = 0) => random.Next(depth > 2 ? 6 : 10) switch
    {
        0 => "null",
        1 => random.Next(2) == 0 ? "true" : "false",
        2 => new[] { "0", "-1", "1.5", "1e400", "2147483648", "-2147483649", "99999999999999999999" }[random.Next(7)],
        3 => new[] { "\"\"", "\"\\u0000\"", "\"\\ud800\"", "\"60\"", "\"true\"", "\"#FFF\"", "\"😀\"" }[random.Next(7)],
        4 => "\"" + new string('x', random.Next(1, 5000)) + "\"",
        5 => "[" + string.Join(",", Enumerable.Repeat(random.Next(2) == 0 ? "null" : "\"u.png\"", random.Next(1, 20_000))) + "]",
        6 => "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(_ => RandomValue(random, depth + 1))) + "]",
        7 => "{" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(i => $"\"k{i}\":" + RandomValue(random, depth + 1))) + "}",
        8 => new string('[', random.Next(10, 2000)) + new string(']', random.Next(10, 2000)),
        _ => new string('{', 1) + string.Concat(Enumerable.Repeat("\"a\":{", random.Next(10, 500))) + "}",
    };

    /// <summary>
    /// These reach the loader unchanged, because the document is passed as a string and never
    /// encoded to bytes.
    /// </summary>
    private const string Specials = "\0\ud800{}[]\",:";

    private static string Damage(Random random)
    {
        // One document in ten is a bare random value, one in ten is edited as characters, and the
        // other eight have one node removed or replaced.
        var shape = random.Next(10);
        if (shape == 0) return RandomValue(random);
        var text = ConfigDocuments.Full;
        if (shape == 1)
        {
            // character-level damage, including raw lone surrogates and NULs
            var chars = new StringBuilder(text);
            for (var k = random.Next(1, 4); k > 0; k--)
            {
                var at = random.Next(chars.Length);
                switch (random.Next(4))
                {
                    case 0: chars[at] = Specials[random.Next(Specials.Length)]; break;
                    case 1: chars.Remove(at, Math.Min(random.Next(1, 20), chars.Length - at)); break;
                    case 2: chars.Length = at; break;
                    // Repeats up to 30 characters in place, "abc" becoming "abcabc", which can
                    // double a key or a bracket.
                    default: chars.Insert(at, chars.ToString(at, Math.Min(30, chars.Length - at))); break;
                }
            }
            return chars.ToString();
        }

        var root = JsonNode.Parse(text)!;
        var nodes = new List<JsonNode>();
        void Collect(JsonNode node)
        {
            nodes.Add(node);
            // A JSON null is a null reference here, with no node to ask for its parent, so it
            // cannot be a target.
            if (node is JsonObject o) foreach (var (_, child) in o) { if (child is not null) Collect(child); }
            if (node is JsonArray a) foreach (var child in a) { if (child is not null) Collect(child); }
        }
        Collect(root);
        // Index 0 is the root, which has no parent; starting at 1 is what makes the parent below
        // non-null.
        var target = nodes[random.Next(1, nodes.Count)];
        var parent = target.Parent!;
        const string marker = "@@value@@";
        // Only object members are removed; an array element drawn here is replaced instead.
        if (random.Next(4) == 0 && parent is JsonObject removeFrom)
        {
            removeFrom.Remove(target.GetPropertyName());
            return root.ToJsonString();
        }
        if (parent is JsonObject o2) o2[target.GetPropertyName()] = marker;
        else if (parent is JsonArray a2) a2[target.GetElementIndex()] = marker;
        // The value is put in as text after serializing, because many of the random values are not
        // valid JSON and could not be held by a node.
        return root.ToJsonString().Replace("\"" + marker + "\"", RandomValue(random), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(9101)]
    public void A_damaged_document_gives_a_whole_model_or_a_logged_stop(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < Cases; i++)
        {
            var document = Damage(random);
            var context = $"seed {seed} case {i}: {(document.Length > 300 ? document[..300] + "..." : document)}";
            // A model left from the previous case would otherwise look like the result of this
            // one.
            _config.ConfigModel = null;
            _log.Clear();
            var readyBefore = _ready;

            try
            {
                _config.OnConfigReceived(document);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{context}: threw {e}");
            }

            if (_ready > readyBefore)
            {
                Assert.True(_ready == readyBefore + 1, context + ": announced twice");
                Assert.True(_config.ConfigModel is not null, context + ": announced without a model");
                var missing = FindNull(_config.ConfigModel, "ConfigModel");
                Assert.True(missing is null, $"{context}: announced a model whose {missing} is null");
            }
            else
            {
                // A stop must not leave a half-read model behind for others to find.
                Assert.True(_config.ConfigModel is null, context + ": a model without an announcement");
                Assert.True(_log.Entries.Any(e => e.Level is LogLevel.Error or LogLevel.Warning),
                    $"{context}: stopped without a log line");
            }
        }
    }

    /// <summary>The path of the first null record, text or list entry under <paramref name="value"/>.</summary>
    private static string? FindNull(object? value, string path)
    {
        // Depth first, returning at the first gap with its path, such as "ConfigModel.list[1]" for
        // a null second entry. Strings and value types are leaves, and lists are walked by entry
        // before the fields are tried. No visited objects are remembered, so the model has to be
        // free of cycles.
        if (value is null) return path;
        if (value is string || value.GetType().IsValueType) return null;
        if (value is IList list)
        {
            for (var i = 0; i < list.Count; i++)
                if (FindNull(list[i], $"{path}[{i}]") is { } inner) return inner;
            return null;
        }
        // GetFields returns public fields only, so the check covers what the model keeps in those.
        foreach (var field in value.GetType().GetFields())
            if (FindNull(field.GetValue(value), path + "." + field.Name) is { } inner) return inner;
        return null;
    }
}
