/*
 * Plays a whole bonus round, with the Mediator and the question screen joined in one scene.
 * AskBonusQuestion downloads the feed, draws a question and shows it; a tap then answers, logs and
 * hides it. The second test follows the same path with an address that yields no feed.
 */
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Extras;

public sealed class BonusQuestionRoundTests : IClassFixture<RunningServices>, IDisposable
{
    private readonly RunningServices _services;
    private readonly BonusScreenScene _s = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("extras-round-").FullName;
    private readonly Mediator _mediator;
    private readonly SceneDriver _driver;

    public BonusQuestionRoundTests(RunningServices services)
    {
        _services = services;
        // The driver ticks the same scene as the helper's Frame, with the same step, so both move
        // one clock.
        _driver = new SceneDriver(_s.Scene, BonusScreenScene.Step);
        _mediator = _s.Scene.CreateObject("Mediator").AddComponent<Mediator>();
        // Store and screen are assigned before the first frame, so the Mediator has them when it
        // starts up.
        _mediator.bonusQuestionStore = new SaveStore(_folder);
        _mediator.bonusQuestionScreen = _s.Screen;
        _s.Frame();
    }

    public void Dispose()
    {
        _s.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void RunUntil(Func<bool> done) => _driver.RunUntilAnswered(done, "the feed");

    [Fact]
    public void A_question_from_the_services_feed_is_shown_and_its_answer_logged_and_hidden()
    {
        _mediator.xmlURL = _services.Services.BonusFeedUrl;

        _mediator.AskBonusQuestion();
        RunUntil(() => _s.Scene.Tasks.RunningTaskCount == 0);
        // The screen's opacity changes over several frames. Forty frames of 1/60 s, about 0.67 s,
        // let it settle before alpha is compared exactly.
        _s.Frames(40);

        Assert.NotEmpty(_mediator.question);
        Assert.Equal(_mediator.question, _s.Screen.question!.Value);
        Assert.Equal(1f, _s.Screen.screenCG!.Alpha);

        _s.Tap(BonusScreenScene.SkipAt);
        _s.Frames(40);

        Assert.Contains($"Bonus question answered: \"{_mediator.question}\" -> \"Skip\"", _s.Log_.Lines);
        Assert.Equal(0f, _s.Screen.screenCG.Alpha);
        Assert.Equal(["Skip"], _s.Answers);
    }

    [Fact]
    public void Without_a_feed_nothing_is_shown()
    {
        _mediator.xmlURL = _services.Services.BaseAddress + "no/such/feed.xml";

        _mediator.AskBonusQuestion();
        RunUntil(() => _s.Scene.Tasks.RunningTaskCount == 0);
        _s.Frames(40);

        Assert.Contains(Mediator.BonusQuestionsFailedLine, _s.Log_.Lines);
        // Opacity and text are both checked: the failed draw must neither open the screen nor fill
        // it behind the scenes.
        Assert.Equal(0f, _s.Screen.screenCG!.Alpha);
        Assert.Equal("", _s.Screen.question!.Value);
    }
}
