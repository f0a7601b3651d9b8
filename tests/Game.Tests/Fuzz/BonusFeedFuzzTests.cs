/*
 * Serves feeds from a loopback server, has the mediator download and keep them, then reads one
 * question with GetBonusQuestionData and checks the model together with the log. One test runs
 * seeded random feeds and compares the outcome with Reference, a strict second reader; the other
 * runs named hostile feeds with fixed expectations. Seeding the scene's random source and a
 * separate RandomGenerator alike tells the tests which question will be drawn. The server's list
 * of requests shows whether reading a feed fetched anything else.
 */
using System.Text;
using System.Xml;
using System.Xml.Linq;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Tests.Extras;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Fuzz;

/// <summary>
/// Damaged bonus feeds downloaded over loopback: reading a question never throws, never expands an
/// entity or fetches anything, and gives either a whole question or the failure line with the model
/// filled only up to the failure.
/// </summary>
public sealed class BonusFeedFuzzTests : IDisposable
{
    private const int Cases = 200;

    private readonly LoopbackHttpServer _server = LoopbackHttpServer.Start();
    private readonly ExtrasScene _s = new();

    public BonusFeedFuzzTests()
    {
        _s.Frame();
        _s.Mediator.xmlURL = _server.BaseAddress + "BonusQuestions.xml";
    }

    public void Dispose()
    {
        _s.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// An address on the test's own server that only entity and document type declarations name, so
    /// a reader that follows one shows up in the request list.
    /// </summary>
    private string Fetched => _server.BaseAddress + "fetched";

    /// <summary>
    /// Case 0 nests entities: a is 10 characters and each later letter is ten times the one before,
    /// so b is 100 and j would be 10,000,000,000. The other cases point at the fetched address
    /// through a general entity, an external document type and a parameter entity.
    /// </summary>
    private string Entities(Random random) => random.Next(4) switch
    {
        0 => "<!DOCTYPE BonusQuestions [<!ENTITY a \"aaaaaaaaaa\">" +
             string.Concat(Enumerable.Range(1, 9).Select(k => $"<!ENTITY {(char)('a' + k)} \"" + string.Concat(Enumerable.Repeat($"&{(char)('a' + k - 1)};", 10)) + "\">")) + "]>",
        1 => $"<!DOCTYPE BonusQuestions [<!ENTITY x SYSTEM \"{Fetched}\">]>",
        2 => $"<!DOCTYPE BonusQuestions SYSTEM \"{Fetched}\">",
        _ => $"<!DOCTYPE BonusQuestions [<!ENTITY % p SYSTEM \"{Fetched}\"> %p;]>",
    };

    private static string Question(Random random, int i, string text)
    {
        // Each element is missing one time in twelve, so about 71 in 100 questions have all four
        // (11/12 to the fourth power).
        string Part(string name, string value) => random.Next(12) == 0 ? "" : $"<{name}>{value}</{name}>";
        // A third of the types read "multiple" in lower case, which Reference does not count as
        // multiple choice; the rest go by even and odd index.
        return "<Question>" + Part("Text", text) + Part("Type", random.Next(3) == 0 ? "multiple" : i % 2 == 0 ? "Multiple" : "Open") +
               Part("OptionA", "A " + i) + Part("OptionB", "B " + i) + "</Question>";
    }

    private string Feed(Random random)
    {
        // A quarter of the feeds hold 0 to 18 questions, so the drawn index can lie past the end;
        // the others hold 19 to 23.
        var count = random.Next(4) == 0 ? random.Next(0, 19) : 19 + random.Next(0, 5);
        // Entry 0 is harmless. The nested tags draw their opening and closing counts separately,
        // so they rarely match; "&x;&j;" needs entities that only some prologs declare; the last
        // entry holds character references that XML forbids beside valid ones.
        var texts = new Func<int, string>[]
        {
            i => "Question " + i,
            _ => new string('q', random.Next(1, 300_000)),
            _ => string.Concat(Enumerable.Repeat("<b>", random.Next(1, 20_000))) + "deep" + string.Concat(Enumerable.Repeat("</b>", random.Next(1, 20_000))),
            _ => "&x;&j;",
            _ => "<![CDATA[<Text>x</Text>]]>",
            _ => "&#0;&#xD800;&amp;&lt;&#x1F600;",
        };
        // The declared encoding is varied on its own: the feed is turned into UTF-8 bytes whatever
        // the declaration says.
        var prolog = random.Next(3) switch
        {
            0 => "",
            1 => "<?xml version=\"1.0\" encoding=\"" + new[] { "utf-8", "utf-16", "nonsense", "ascii", "" }[random.Next(5)] + "\"?>",
            _ => "<?xml version=\"1.0\"?>" + Entities(random),
        };
        // One feed in three gets a single hostile kind of text, used by about a quarter of its
        // questions; in the others the pick is the plain text.
        var pick = random.Next(3) == 0 ? random.Next(1, texts.Length) : 0;
        return prolog + "<BonusQuestions>" +
               string.Concat(Enumerable.Range(0, count).Select(i => Question(random, i, random.Next(4) == 0 ? texts[pick](i) : "Question " + i))) +
               "</BonusQuestions>";
    }

    /// <summary>
    /// Markup characters plus a NUL and a lone surrogate; UTF-8 encoding turns the surrogate into
    /// the replacement character U+FFFD.
    /// </summary>
    private const string Specials = "<>&/\"'\0\ud800;=!?[]";

    private byte[] Damage(Random random)
    {
        var feed = Feed(random);
        // A quarter of the feeds is damaged as bytes, a quarter as characters, and half go out as
        // generated, which keeps readable feeds in the mix.
        switch (random.Next(4))
        {
            case 0:
                return ByteMutator.Mutate(Encoding.UTF8.GetBytes(feed), random);
            case 1:
                var chars = new StringBuilder(feed);
                for (var k = random.Next(1, 4); k > 0; k--)
                {
                    var at = random.Next(chars.Length);
                    switch (random.Next(3))
                    {
                        case 0: chars[at] = Specials[random.Next(Specials.Length)]; break;
                        // The length is capped at what is left: at position 95 of 100, a draw of
                        // 20 removes 5.
                        case 1: chars.Remove(at, Math.Min(random.Next(1, 30), chars.Length - at)); break;
                        default: chars.Length = at; break;
                    }
                }
                return Encoding.UTF8.GetBytes(chars.ToString());
            default:
                return Encoding.UTF8.GetBytes(feed);
        }
    }

    [Theory]
    [InlineData(9501)]
    public void A_damaged_feed_gives_a_whole_question_or_the_line_and_a_model_filled_up_to_the_failure(int seed)
    {
        // One generator feeds the whole run, so the seed replays it exactly; an added or removed
        // draw changes all the cases after it.
        var random = new Random(seed);
        var (whole, failed) = (0, 0);
        for (var i = 0; i < Cases; i++)
        {
            var body = Damage(random);
            var text = Encoding.UTF8.GetString(body);
            var context = $"seed {seed} case {i}: {(text.Length > 300 ? text[..300] + "..." : text)}";
            _server.Otherwise(HttpAnswer.Bytes(body, "application/xml"));
            _s.Mediator.StartTask(_s.Mediator.DownloadBonusQuestionXMLFile());
            _s.RunTasksToEnd();
            Assert.True(_s.Mediator.bonusQuestionPath.Length > 0, context + ": the feed was not kept");
            // Drops whatever the download logged, so the lines counted below come from reading the
            // question.
            _s.Log_.Clear();

            var draw = random.Next();
            // Predicts the index: the scene's generator gets the same seed, and the question's
            // draw has to be the first one taken from it.
            var a = new RandomGenerator(draw).Range(0, Mediator.BonusQuestionDraw);
            _s.Scene.Context.Random.InitState(draw);
            BonusQuestionModel model;
            try { model = _s.Mediator.GetBonusQuestionData(); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"{context}: threw {e}"); }

            var lines = _s.Log_.Lines;
            Assert.True(lines.All(l => l == Mediator.BonusQuestionsFailedLine), $"{context}: logged {string.Join(" | ", lines)}");
            Assert.True(model.Options is { Length: 2 }, context + ": options are not two slots");
            // Listed in the order of filling: text, null, null is a valid partial model, while
            // text, null, "B 3" is not.
            var filled = new[] { model.Question, model.Options[0], model.Options[1] };
            if (lines.Count == 0)
            {
                Assert.True(filled.All(f => f is not null), $"{context}: no failure line, yet the model is not whole");
                whole++;
            }
            else
            {
                Assert.True(lines.Count == 1, $"{context}: {lines.Count} failure lines");
                // filled in the order question, options: nothing after the first gap
                Assert.True(!filled.SkipWhile(f => f is not null).Any(f => f is not null), $"{context}: a field after the failure was filled");
                Assert.True(model.Question is not null || !model.isMultipleChoiceQuestion, context + ": a kind without a question");
                failed++;
            }

            // Reads the file the mediator kept, not the bytes sent, so both readers start from the
            // same stored feed. The values are compared only when no failure line was logged.
            var expected = Reference(File.ReadAllText(_s.Mediator.bonusQuestionPath), a);
            if (expected is not null && lines.Count == 0)
                Assert.True(expected.Value == (model.Question, model.isMultipleChoiceQuestion, model.Options[0], model.Options[1]),
                    $"{context}: drew {model.Question?[..Math.Min(40, model.Question.Length)]}, question {a} reads {expected.Value.Item1?[..Math.Min(40, expected.Value.Item1.Length)]}");
            if (expected is null && lines.Count == 0)
                Assert.Fail($"{context}: a question {a} was read from a feed that has none");
        }
        // Without this the run could pass with feeds that all succeed or all fail, leaving one
        // branch above untested.
        Assert.True(whole > 0 && failed > 0, $"whole {whole}, failed {failed}: the damage misses a kind of outcome");
        var paths = _server.Requests.Select(r => r.Target).ToList();
        Assert.True(paths.All(p => p.EndsWith("/BonusQuestions.xml", StringComparison.Ordinal)),
            "the reader fetched " + string.Join(", ", paths.Where(p => !p.EndsWith("/BonusQuestions.xml", StringComparison.Ordinal)).Distinct()));
    }

    /// <summary>Question <paramref name="a"/> of a plain feed read without any document type definition; null when there is none.</summary>
    private static (string?, bool, string?, string?)? Reference(string xml, int a)
    {
        XDocument document;
        try
        {
            // Prohibit makes any document type declaration an XmlException, so such a feed counts
            // as having no question.
            using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            document = XDocument.Load(reader);
        }
        catch (XmlException) { return null; }
        if (document.Root?.Name != "BonusQuestions") return null;
        // Only direct children of the root count, and an index past the end gives null: index 5 of
        // 3 questions is no question.
        var node = document.Root.Elements("Question").ElementAtOrDefault(a);
        if (node is null || node.Element("Text") is not { } q || node.Element("Type") is not { } t ||
            node.Element("OptionA") is not { } oa || node.Element("OptionB") is not { } ob) return null;
        // Value joins the text of nested elements, so "<b>deep</b>!" reads "deep!".
        return (q.Value, t.Value == "Multiple", oa.Value, ob.Value);
    }

    /// <summary>
    /// Nineteen places the hostile text by this seed and the test seeds the scene with it; if the
    /// two differed, a harmless question would be read.
    /// </summary>
    private const int DrawSeed = 7;

    /// <summary>Nineteen questions; the one the draw of <see cref="DrawSeed"/> picks reads <paramref name="text"/>.</summary>
    private static string Nineteen(string text)
    {
        var drawn = new RandomGenerator(DrawSeed).Range(0, Mediator.BonusQuestionDraw);
        return "<BonusQuestions>" + string.Concat(Enumerable.Range(0, 19).Select(i =>
            $"<Question><Text>{(i == drawn ? text : "Question " + i)}</Text><Type>Multiple</Type><OptionA>a</OptionA><OptionB>b</OptionB></Question>")) +
            "</BonusQuestions>";
    }

    // Built at run time: a feed of megabytes does not belong in the test's name.
    private static readonly Dictionary<string, (Func<string> Feed, string? Question)> Hostile = new()
    {
        ["a question nested a million levels deep"] = (() => Nineteen(string.Concat(Enumerable.Repeat("<b>", 1_000_000)) + "deep" +
            string.Concat(Enumerable.Repeat("</b>", 1_000_000)) + "!"), "deep!"),
        ["a billion laughs"] = (() => "<?xml version=\"1.0\"?><!DOCTYPE BonusQuestions [<!ENTITY a \"aaaaaaaaaa\">" +
            string.Concat(Enumerable.Range(1, 9).Select(k => $"<!ENTITY {(char)('a' + k)} \"" + string.Concat(Enumerable.Repeat($"&{(char)('a' + k - 1)};", 10)) + "\">")) +
            "]>" + Nineteen("&j;"), null),
        ["an external entity"] = (() => "<?xml version=\"1.0\"?><!DOCTYPE BonusQuestions [<!ENTITY x SYSTEM \"@fetched@\">]>" + Nineteen("&x;"), null),
        ["an external document type"] = (() => "<?xml version=\"1.0\"?><!DOCTYPE BonusQuestions SYSTEM \"@fetched@\">" + Nineteen("q"), null),
        ["character references and a CDATA section"] = (() => Nineteen("&#x1F600;&amp;<![CDATA[<b>]]>"), "😀&<b>"),
    };

    public static TheoryData<string> HostileFeeds => [.. Hostile.Keys];

    [Theory]
    [MemberData(nameof(HostileFeeds))]
    public void A_hostile_feed_is_read_without_expanding_fetching_or_overflowing(string why)
    {
        // A null question means the feed has to be refused.
        var (feed, question) = Hostile[why];
        // The feeds are static but the server's address belongs to the test instance, so the
        // placeholder is filled in here.
        _server.Otherwise(HttpAnswer.Bytes(Encoding.UTF8.GetBytes(feed().Replace("@fetched@", Fetched, StringComparison.Ordinal)), "application/xml"));
        _s.Mediator.StartTask(_s.Mediator.DownloadBonusQuestionXMLFile());
        _s.RunTasksToEnd();
        _s.Log_.Clear();

        _s.Scene.Context.Random.InitState(DrawSeed);
        // A stack overflow cannot be caught in .NET and ends the process, so for the deeply nested
        // feed returning at all is part of the check.
        var model = _s.Mediator.GetBonusQuestionData();

        Assert.Equal(question, model.Question);
        // Empty slots are filtered out, so a refused feed has to leave both options null.
        Assert.Equal(question is null ? [] : new[] { "a", "b" }, model.Options.Where(o => o is not null));
        Assert.Equal(question is null ? [Mediator.BonusQuestionsFailedLine] : [], _s.Log_.Lines);
        Assert.All(_server.Requests, r => Assert.EndsWith("/BonusQuestions.xml", r.Target, StringComparison.Ordinal));
    }
}
