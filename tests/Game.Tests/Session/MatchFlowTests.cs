/*
 * Drives the mediator through a MatchScene against services that the tests of this class share.
 * The long test walks one session from loading through splash, match, score post, leaderboard and
 * restart to leaving; the others check the nickname decision after the splash and the ways out
 * after a match. Tests that listen for events run one frame first and attach their handlers before
 * letting the scene go on.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Session;

/// <summary>The coordinator's flow frame by frame, from loading to leaving, against the real services.</summary>
public sealed class MatchFlowTests : IClassFixture<RunningServices>
{
    private readonly RunningServices _services;

    public MatchFlowTests(RunningServices services) => _services = services;

    [Fact]
    public void A_stored_player_plays_a_full_match_and_every_step_reaches_the_host_in_order()
    {
        // The services are shared, so a fresh name lets the leaderboard check below find the row
        // of this very run.
        var name = "flow-" + Guid.NewGuid().ToString("N")[..8];
        using var s = new MatchScene(_services, p =>
        {
            p.SetString("username", name);
            p.SetString("email", name + "@example.com");
        });
        var m = s.Mediator;
        var picturesAtCount = -1;
        // -1 marks an event not seen yet; the wait for the splash ends once its time is zero or
        // more.
        double imagesAt = -1, splashAt = -1;
        var scoreboards = new List<GameDataModel>();
        var shareCards = new List<ShareCardModel>();

        s.Frame();
        // Samples the picture total at the moment the configuration is announced. The comparison
        // below holds only if the total has been set by then.
        Config.Instance!.ConfigReady.Add(() => picturesAtCount = s.Downloader.TotalImages);
        s.Downloader.AllImagesDownloaded.Add(() => imagesAt = s.Scene.Clock.TimeAsDouble);
        m.splashScreen!.ShowScreen.Add(() => splashAt = s.Scene.Clock.TimeAsDouble);
        m.scoreBoardScreen!.SetScoreBoard.Add(scoreboards.Add);
        m.shareCardScreen!.SetShareCard.Add(shareCards.Add);

        s.RunUntil(() => splashAt >= 0, "the splash screen");
        var document = Config.Instance.ConfigModel!.ruvevEzar;
        Assert.Equal(document.totalNumberOfImages, picturesAtCount);
        Assert.Equal(document.assets.ballTexture[0], m.ballTexture[0]!.imageURL);
        Assert.Equal(document.uprightSponsor, m.uprightSponsorRight!.imageURL);
        // The splash follows the last picture by a quarter of a second, which is 15 frames at 60 a
        // second.
        Assert.Equal(0.25, splashAt - imagesAt, 2);
        Assert.False(s.Mediator.shootArea!.ActiveSelf);

        s.Run(2.5f);
        m.splashScreen.OnClickPlayNow();
        s.Run(0.6f);
        Assert.True(m.shootArea!.ActiveSelf);
        Assert.Equal(GameState.OnGoing, s.Rules.gameState);
        // With both name and mail stored, the nickname screen is passed over and this key is never
        // written; when the screen does open, the key holds 0.
        Assert.False(s.Preferences.HasKey("isFirstTime"));

        // Raising the event by hand stands in for a successful kick. One point is worth
        // scoreIncrement, the score expected on the scoreboard and on the share card.
        s.Rules.UpdateScore.Raise(1);
        // Outlasts the match by 1.5 seconds, so that the game over state and the share card are
        // reached whatever timer the document sets.
        s.Run(document.timer + 1.5f);
        Assert.Equal(GameState.GameOver, s.Rules.gameState);
        // The timer condition asks for an update sent while the clock was already running down,
        // not just the first one.
        Assert.Contains(scoreboards, d => d.CurrentScore == document.scoreIncrement && d.Timer < document.timer);
        var card = Assert.Single(shareCards);
        Assert.Equal((document.scoreIncrement, document.shareScreenCTA), (card.Score, card.ctaText));
        // The post travels over real HTTP. The leaderboard requested next can list this player
        // only once the service has stored it.
        s.RunUntil(() => s.Log_.Contains("{\"status\":\"stored\"}"), "the score service to store the post");

        // Leaves the leaderboard before its answer can arrive. The late rows must still fill the
        // list, but the game over screen has to stay in front, as the two alphas below show.
        m.gameOverScreen!.OnClickLeaderBoard();
        m.leaderBoardScreen!.OnClickBack();
        Assert.Empty(m.leaderBoardScreen.leaderDatas);
        s.RunUntil(() => m.leaderBoardScreen.leaderDatas.Count > 0, "the late leaderboard");
        Assert.Contains(m.leaderBoardScreen.leaderDatas, r => r.Name == name && r.Score == document.scoreIncrement);
        Assert.Equal(Enumerable.Range(1, m.leaderBoardScreen.leaderDatas.Count), m.leaderBoardScreen.leaderDatas.Select(r => r.Rank));
        s.Run(0.6f);
        Assert.Equal(1f, m.gameOverScreen.screenCG!.Alpha, 3);
        Assert.Equal(0f, m.leaderBoardScreen.screenCG!.Alpha, 3);

        m.gameOverScreen.OnClickRestart();
        Assert.Equal(GameState.OnGoing, s.Rules.gameState);
        Assert.True(m.shootArea.ActiveSelf);
        s.Run(1f);
        m.OnLeaveDuringGame();

        Assert.Equal(1, s.Quits);
        // Each page is ended before the next one starts, and the visit to the leaderboard adds no
        // call. For restart and leaving, the click is reported after the end of the page it was
        // made on.
        Assert.Equal(
        [
            "startPageView|AR_GAME_LANDING|",
            "endPageView",
            "startPageView|AR_GAME_ONBOARDING|",
            "endPageView",
            "startPageView|AR_GAME_PLAY|",
            "endPageView",
            "startPageView|AR_GAME_SCORE|",
            "endPageView",
            "trackCustomWithResource|BUTTON_CLICK|AR_PLAY_AGAIN|AR_GAME_SCORE|",
            "startPageView|AR_GAME_PLAY|",
            "endPageView",
            "trackCustomWithResource|BUTTON_CLICK|LEAVE_GAME|AR_GAME_PLAY|",
            "quitOrrinActivity",
        ], s.HostCalls());
    }

    /// <summary>
    /// The screen is skipped only if both values are usable, and the two "IsNotDefined" texts count
    /// as not stored. When it opens, a usable mail is filled in, but a stored nickname is not.
    /// </summary>
    public static TheoryData<string?, string?, bool, string> Stored => new()
    {
        // stored nickname, stored e-mail, whether the nickname screen opens, the e-mail field's text
        { "kicker", "k@example.com", false, "" },
        { null, "k@example.com", true, "k@example.com" },
        { "kicker", null, true, "" },
        { "UserNameIsNotDefined", "k@example.com", true, "k@example.com" },
        { "kicker", "EmailIsNotDefined", true, "" },
        { null, null, true, "" },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void After_the_splash_the_stored_nickname_and_e_mail_decide_whether_to_ask(string? nickname, string? mail, bool asks, string emailField)
    {
        using var s = new MatchScene(_services, p =>
        {
            if (nickname is not null) p.SetString("username", nickname);
            if (mail is not null) p.SetString("email", mail);
        });
        var m = s.Mediator;
        var splashShown = false;
        s.Frame();
        m.splashScreen!.ShowScreen.Add(() => splashShown = true);
        s.RunUntil(() => splashShown, "the splash screen");
        s.Run(2.5f);

        m.splashScreen.OnClickPlayNow();
        s.Run(1.2f);

        Assert.Equal(asks, m.usernameScreen!.screenCG!.Alpha > 0.99f);
        Assert.Equal(!asks, s.Rules.gameState == GameState.OnGoing);
        Assert.Equal(emailField, m.usernameScreen.email!.Text);
        // The fallback of -1 tells a key that was never written from one holding 0.
        Assert.Equal(asks ? 0 : -1, s.Preferences.GetInt("isFirstTime", -1));
        Assert.Equal(asks, s.HostCalls().Contains("startPageView|AR_GAME_LOGIN|"));
        if (nickname is not null && asks) Assert.Equal("", m.usernameScreen.username!.Text);

        // Only the cases that ask go on to fill in the form and start the match from it.
        if (!asks) return;
        m.usernameScreen.username!.Text = "newcomer";
        m.usernameScreen.email.Text = "new@example.com";
        m.usernameScreen.OnClickNext();
        s.Run(0.6f);
        Assert.Equal(GameState.OnGoing, s.Rules.gameState);
        Assert.Equal(("newcomer", "new@example.com"), (m.username, m.email));
        // Here the click comes before the end of the page, the reverse of the order on restart and
        // on leaving.
        Assert.Equal(["trackCustomWithResource|BUTTON_CLICK|START_GAME|AR_GAME_LOGIN|", "endPageView", "startPageView|AR_GAME_PLAY|"],
            s.HostCalls().TakeLast(3));
    }

    [Fact]
    public void Leaving_after_the_match_ends_the_score_page_and_the_back_key_quits_without_analytics()
    {
        using var s = new MatchScene(_services, p => { p.SetString("username", "leaver"); p.SetString("email", "leaver@example.com"); });
        s.Frame();
        // Called without a match being played, so the first endPageView below has no page start
        // before it.
        s.Mediator.OnGameOver();
        s.Mediator.OnLeave();
        Assert.Equal(["endPageView", "startPageView|AR_GAME_SCORE|", "endPageView", "trackCustomWithResource|BUTTON_CLICK|LEAVE_GAME|AR_GAME_SCORE|", "quitOrrinActivity"],
            s.HostCalls());
        Assert.Equal(1, s.Quits);

        // The object returned here is read after the key tap: its QuitCount shows that the back
        // key asked the application to quit, while the unchanged number of host calls shows that
        // no analytics call or host exit went with it.
        var recorded = s.Scene.Context.Application.Reset();
        var calls = s.HostCalls().Count();
        s.Scene.Input.FeedKeyTap(Platform.Input.Key.Back);
        s.Frame();
        s.Frame();
        Assert.True(recorded.QuitCount >= 1);
        Assert.Equal(calls, s.HostCalls().Count());
        Assert.DoesNotContain(s.Log_.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NativeAnalytics", StringComparison.Ordinal));
    }
}
