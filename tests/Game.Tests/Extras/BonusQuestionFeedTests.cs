/*
 * Covers the bonus question feed from download to draw. A local HTTP server offers good and bad
 * feeds, the Mediator saves the chosen one in its data folder, and GetBonusQuestionData then reads
 * that copy and picks one question at random. Failures show up as a log line and a model left
 * empty or partly filled, so most tests compare both. A second class runs the same path against
 * the feed of the running services.
 */
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Extras;

public sealed class BonusQuestionFeedTests : IDisposable
{
    private readonly ExtrasScene _s = new();
    private readonly LoopbackHttpServer _server;

    public BonusQuestionFeedTests()
    {
        _server = LoopbackHttpServer.Start();
        // The feeds cover a full set, a short one, wrongly cased types, an error status, questions
        // lacking an option, a body that is not XML, and XML with a document type declaration.
        foreach (var (path, status, feed) in new[]
        {
            ("/nineteen.xml", 200, Feeds.Numbered(19)),
            ("/ten.xml", 200, Feeds.Numbered(10)),
            ("/lower.xml", 200, Feeds.Numbered(19, _ => "multiple")),
            ("/missing.xml", 404, "no such feed"),
            ("/nooptionb.xml", 200, Feeds.Repeated(19, "<Question><Text>Q</Text><Type>Multiple</Type><OptionA>Yes</OptionA></Question>")),
            ("/notxml.xml", 200, "{ \"questions\": [] }"),
            ("/dtd.xml", 200, "<?xml version=\"1.0\"?><!DOCTYPE BonusQuestions [<!ENTITY a \"aaaaaaaaaa\">]>" + Feeds.Repeated(19, "<Question><Text>&a;</Text><Type>Open</Type><OptionA/><OptionB/></Question>")),
        })
            _server.Map("GET", path, HttpAnswer.Text(feed, "application/xml", status));
        // One frame lets the Mediator start up, and the log is cleared after it so that failure
        // counts begin at zero.
        _s.Frame();
        // the coordinator's own start-up lines are not the feed's
        _s.Log_.Clear();
    }

    public void Dispose()
    {
        _s.Dispose();
        _server.Dispose();
    }

    private int Failures => _s.Log_.Lines.Count(l => l == Mediator.BonusQuestionsFailedLine);

    /// <summary>
    /// Returns once the scene has no running tasks, so callers can inspect the file and path at
    /// once. The path is given without a leading slash because BaseAddress already ends in one.
    /// </summary>
    private void Download(string path, Mediator? m = null)
    {
        m ??= _s.Mediator;
        m.xmlURL = _server.BaseAddress + path;
        m.StartTask(m.DownloadBonusQuestionXMLFile());
        _s.RunTasksToEnd();
    }

    /// <summary>Draws with a known seed, returning the index the draw picks together with the model.</summary>
    private (int Index, BonusQuestionModel Model) DrawWithSeed(int seed)
    {
        // A separate generator with the same seed foretells the scene's next draw. This holds as
        // long as GetBonusQuestionData makes Range(0, 19) its first draw, giving 0 to 18. The
        // scene must be seeded right before the call, since any draw in between would shift the
        // result.
        var index = new RandomGenerator(seed).Range(0, 19);
        _s.Scene.Context.Random.InitState(seed);
        return (index, _s.Mediator.GetBonusQuestionData());
    }

    private static void AssertEmpty(BonusQuestionModel model)
    {
        Assert.Null(model.Question);
        // Even an unfilled model has two option slots, both null.
        Assert.Equal(2, model.Options.Length);
        Assert.All(model.Options, Assert.Null);
        Assert.False(model.isMultipleChoiceQuestion);
    }

    [Fact]
    public void A_download_keeps_the_feed_in_the_data_folder_and_remembers_its_path()
    {
        Download("nineteen.xml");

        Assert.Equal(_s.Store.FullPath("BonusQuestions.xml"), _s.Mediator.bonusQuestionPath);
        Assert.Equal(Feeds.Numbered(19), File.ReadAllText(_s.Mediator.bonusQuestionPath));
        // 0xEF is the first byte of a UTF-8 byte order mark. ReadAllText strips such a mark, so
        // the text comparison above could not notice one.
        Assert.NotEqual(0xEF, File.ReadAllBytes(_s.Mediator.bonusQuestionPath)[0]);
        Assert.Empty(_s.Log_.Lines);
    }

    [Fact]
    public void A_failed_download_is_silent_and_keeps_the_earlier_copy_and_path()
    {
        // The earlier feed has ten questions, so the content check below can tell that the kept
        // file is that very copy.
        Download("ten.xml");
        var path = _s.Mediator.bonusQuestionPath;

        Download("missing.xml");

        Assert.Equal(path, _s.Mediator.bonusQuestionPath);
        Assert.Equal(Feeds.Numbered(10), File.ReadAllText(path));
        Assert.Empty(_s.Log_.Lines);
    }

    [Fact]
    public void With_nineteen_questions_every_index_is_drawn_and_filled()
    {
        Download("nineteen.xml");
        var seen = new HashSet<int>();

        // Seeds are tried until all 19 indices have turned up. The cap of 2000 keeps the loop
        // finite, and the check after it fails if an index never came.
        for (var seed = 1; seed < 2000 && seen.Count < 19; seed++)
        {
            var (a, model) = DrawWithSeed(seed);
            Assert.Equal($"Question {a}", model.Question);
            Assert.Equal($"Question {a}", _s.Mediator.question);
            Assert.Equal(new[] { $"A {a}", $"B {a}" }, model.Options);
            // Even indices are the two-option ones in the numbered feed: index 4 gives "Question
            // 4" with "A 4", "B 4" and true, index 5 gives false.
            Assert.Equal(a % 2 == 0, model.isMultipleChoiceQuestion);
            seen.Add(a);
        }

        Assert.Equal(Enumerable.Range(0, 19), seen.Order());
        Assert.Equal(0, Failures);
    }

    [Fact]
    public void With_ten_questions_draws_from_ten_to_eighteen_fail_with_the_line_and_an_empty_model()
    {
        Download("ten.xml");
        var seen = new HashSet<int>();

        for (var seed = 1; seed < 2000 && seen.Count < 19; seed++)
        {
            // Failures add up over the loop, so each draw is judged by the change it causes.
            var failuresBefore = Failures;
            var (a, model) = DrawWithSeed(seed);
            // The draw spans 19 indices whatever the feed's size. Ten questions fill 0 to 9, so
            // index 10 is the first to fail.
            if (a < 10)
            {
                Assert.Equal($"Question {a}", model.Question);
                Assert.Equal(failuresBefore, Failures);
            }
            else
            {
                AssertEmpty(model);
                Assert.Equal(failuresBefore + 1, Failures);
            }
            seen.Add(a);
        }

        Assert.Equal(19, seen.Count);
    }

    [Theory]
    [InlineData("lower.xml")]
    [InlineData("nineteen.xml")]
    public void Only_the_exact_text_Multiple_makes_a_two_option_question(string feed)
    {
        Download(feed);
        for (var seed = 1; seed <= 40; seed++)
        {
            var (a, model) = DrawWithSeed(seed);
            // The lower-case feed must give false for every index, while the other one gives true
            // for even indices.
            Assert.Equal(feed == "nineteen.xml" && a % 2 == 0, model.isMultipleChoiceQuestion);
        }
    }

    [Fact]
    public void Reading_before_any_download_in_the_run_logs_the_line_even_with_a_copy_on_disk()
    {
        // The file is put in place without a download, so bonusQuestionPath is never set, and a
        // readable copy on disk does not help.
        _s.Store.WriteText("BonusQuestions.xml", Feeds.Numbered(19));

        var model = _s.Mediator.GetBonusQuestionData();

        AssertEmpty(model);
        Assert.Equal(1, Failures);
    }

    [Fact]
    public void A_later_coordinator_starts_without_the_path_of_an_earlier_download()
    {
        Download("nineteen.xml");
        // The new Mediator shares the store and its saved file with the first, but the path is
        // kept per instance.
        var next = _s.NewMediator();

        AssertEmpty(next.GetBonusQuestionData());
        Assert.Equal(1, Failures);
    }

    [Fact]
    public void A_question_without_a_second_option_yields_the_model_filled_up_to_it()
    {
        Download("nooptionb.xml");

        var model = _s.Mediator.GetBonusQuestionData();

        Assert.Equal("Q", model.Question);
        Assert.True(model.isMultipleChoiceQuestion);
        // The model is filled step by step, so the text, type and first option survive when the
        // second option cannot be read, and the failure is still logged.
        Assert.Equal(new[] { "Yes", null }, model.Options);
        Assert.Equal(1, Failures);
    }

    [Theory]
    [InlineData("notxml.xml")]
    [InlineData("dtd.xml")]
    public void A_copy_that_is_not_a_plain_xml_feed_logs_the_line(string feed)
    {
        Download(feed);
        // The body is saved without being parsed, so the download itself succeeds and the failure
        // appears on reading.
        Assert.NotEmpty(_s.Mediator.bonusQuestionPath);

        AssertEmpty(_s.Mediator.GetBonusQuestionData());
        Assert.Equal(1, Failures);
    }
}

/// <summary>
/// The fixture is shared by the tests of this class, while the scene is built inside the test and
/// disposed with it.
/// </summary>
public sealed class BonusQuestionServiceFeedTests : IClassFixture<RunningServices>
{
    private readonly RunningServices _services;

    public BonusQuestionServiceFeedTests(RunningServices services) => _services = services;

    [Fact]
    public void The_services_feed_downloads_and_every_draw_gives_a_question()
    {
        using var s = new ExtrasScene();
        s.Mediator.xmlURL = _services.Services.BonusFeedUrl;
        s.Frame();

        s.Mediator.StartTask(s.Mediator.DownloadBonusQuestionXMLFile());
        s.RunTasksToEnd();

        Assert.NotEmpty(s.Mediator.bonusQuestionPath);
        // The feed's contents are not known here, so 60 seeds sample it and the checks ask for
        // non-blank text instead of exact questions.
        for (var seed = 1; seed <= 60; seed++)
        {
            s.Scene.Context.Random.InitState(seed);
            var model = s.Mediator.GetBonusQuestionData();
            Assert.False(string.IsNullOrWhiteSpace(model.Question));
            // Options are checked on two-option questions alone, because a free-answer question
            // does not show them.
            if (model.isMultipleChoiceQuestion) Assert.All(model.Options, o => Assert.False(string.IsNullOrWhiteSpace(o)));
        }
        Assert.DoesNotContain(Mediator.BonusQuestionsFailedLine, s.Log_.Lines);
    }
}
