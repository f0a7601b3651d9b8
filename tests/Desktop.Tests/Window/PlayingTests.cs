using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using RuvevEzarKicking.Services.Storage;

using static RuvevEzarKicking.Desktop.Tests.Window.ScreenColours;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// A person plays one match in the real window under X: every screen is photographed and checked
/// for what it must show, the controls are pressed, the fields typed into and the ball swiped with
/// xdotool, the score is found stored by the embedded service, and Escape ends the program.
/// The host bridge's analytics log says which screen the game has reached.
/// </summary>
[Collection("Window")]
public sealed partial class PlayingTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);
    private const int Width = 540, Height = 960;

    private readonly string _folder = Directory.CreateTempSubdirectory("rk-play-").FullName;
    private string Data => Path.Combine(_folder, "data");
    private DesktopProcess? _program;
    private string _window = "";

    [SkippableFact]
    public async Task A_match_played_with_the_mouse_and_keyboard_shows_every_screen_and_stores_the_score()
    {
        Skip.If(display.Display is null, display.SkipReason);
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to drive the window");
        Skip.IfNot(ExternalTool.IsInstalled("import"), "ImageMagick's import is not installed: no way to photograph the window");

        _program = DesktopProcess.Start(display.Display, "--data-dir", Data, "--size", $"{Width}x{Height}", "--host");
        var search = Tool("search", "--sync", "--onlyvisible", "--pid", _program.Id.ToString(), "--name", "RuvevEzar Kicking");
        _window = search.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

        // Splash: the club's splash picture, blue sky over a green field.
        WaitForPage("AR_GAME_LANDING");
        Thread.Sleep(700); // the screen fades in for half a second
        var splash = Shot("splash");
        Assert.True(splash.Share(0, 0, Width, 300, IsBlue) > 0.6, "the splash's upper part is not blue");
        Assert.True(splash.Share(0, 700, Width, 200, IsGreen) > 0.6, "the splash's field is not green");

        // Instructions: gold heading and the gold START control.
        WaitForPage("AR_GAME_ONBOARDING");
        Thread.Sleep(800); // the splash picture fades for half a second
        var instructions = Shot("instructions");
        Assert.True(instructions.Share(20, 60, 500, 50, IsGold) > 0.1, "no gold heading on the instructions");
        Assert.True(instructions.Share(100, 775, 340, 40, IsGold) > 0.4, "no gold START control");
        Assert.True(instructions.Share(0, 100, Width, 600, IsBlue) > 0.4, "the instructions picture is missing");

        Click(270, 795);
        WaitForPage("AR_GAME_LOGIN");
        Thread.Sleep(800);
        var empty = Shot("nickname-empty");
        Assert.True(empty.Share(100, 220, 340, 40, IsGold) > 0.05, "no JOIN THE GAME title");

        Click(270, 367);
        Tool("type", "--delay", "20", "Kim Window");
        Click(270, 497);
        Tool("type", "--delay", "20", "kim@example.org");
        Thread.Sleep(300);
        var filled = Shot("nickname-filled");
        // typed text shows in both fields, and the next control lights up
        Assert.True(filled.Share(40, 355, 200, 25, IsWhite) > empty.Share(40, 355, 200, 25, IsWhite) + 0.02, "the nickname did not appear");
        Assert.True(filled.Share(40, 480, 300, 35, IsWhite) > empty.Share(40, 480, 300, 35, IsWhite) + 0.02, "the e-mail address did not appear");
        Assert.True(filled.Brightness(100, 600, 340, 40) > empty.Brightness(100, 600, 340, 40) + 30, "the next control did not become usable");

        Click(270, 620);
        WaitForPage("AR_GAME_PLAY");
        Thread.Sleep(800);
        var play = Shot("play");
        Assert.True(play.Share(0, 600, Width, 300, IsGreen) > 0.7, "no field in the lower half");
        // the scoreboard is a board in the club's blue between the corner badges, the ball sits clear of the foot
        Assert.True(play.Share(110, 25, 320, 85, IsClubBlue) > 0.4, "no scoreboard board");
        Assert.True(play.Share(235, 35, 70, 55, IsGold) > 0.1, "no gold timer figure");
        Assert.True(play.Share(230, 850, 80, 60, IsBallSkin) > 0.4, "no ball at the bottom");

        // Swipe straight up from the ball until a kick scores.
        var streakLineBefore = play.Share(150, 205, 240, 35, IsGold);
        var goal = SwipeUntilGoal(p => p.Share(150, 205, 240, 35, IsGold) > streakLineBefore + 0.02, out var swipes);
        Assert.True(goal is not null, $"no goal in {swipes} swipes\n" + _program.Describe());
        Assert.True(goal.Share(150, 205, 240, 35, IsGold) > play.Share(150, 205, 240, 35, IsGold) + 0.02, "no streak line after the goal");

        // The match runs out; the game over screen shows the sponsor, the title and the controls.
        WaitForPage("AR_GAME_SCORE", TimeSpan.FromSeconds(90));
        Thread.Sleep(1000);
        var gameOver = Shot("game-over");
        Assert.True(gameOver.Share(150, 170, 240, 35, IsGold) > 0.1, "no FULL TIME title");
        Assert.True(gameOver.Share(100, 510, 340, 35, IsGold) > 0.5, "no PLAY AGAIN control");
        Assert.True(gameOver.Share(100, 775, 340, 35, IsRed) > 0.5, "no LEAVE control");

        Click(270, 617);
        WaitForLog("{\"scores\":", TimeSpan.FromSeconds(20));
        Thread.Sleep(800);
        var leaderboard = Shot("leaderboard");
        Assert.True(leaderboard.Share(150, 40, 240, 35, IsGold) > 0.1, "no LEADERBOARD title");
        Assert.True(leaderboard.Share(30, 155, 480, 45, IsNavyLight) > 0.6, "no first row");
        Assert.True(leaderboard.Share(35, 162, 30, 30, IsGold) > 0.05, "no gold rank on the first row");
        Assert.True(leaderboard.Share(100, 865, 340, 35, IsGold) > 0.5, "no BACK control");

        // The kicks landed in the log, the score in the embedded service.
        var log = File.ReadAllText(Path.Combine(Data, "game.log"));
        Assert.Contains("Goal!!", log);
        var post = ScorePost().Match(log);
        Assert.True(post.Success, "no score post in the log");
        Assert.Contains("{\"status\":\"stored\"}", log);
        var match = MatchLine().Match(_program.Output);
        Assert.True(match.Success, "no match line\n" + _program.Describe());

        // Escape ends the program at once.
        Tool("windowfocus", "--sync", _window);
        var clock = Stopwatch.StartNew();
        Tool("key", "Escape");
        Assert.True(_program.WaitForExit(TimeSpan.FromSeconds(10)), "Escape did not end the program\n" + _program.Describe());
        Assert.Equal(0, _program.ExitCode);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"Escape took {clock.Elapsed.TotalSeconds:0.0} s");

        await using var store = new SqliteScoreStore(Path.Combine(Data, "services", ScoreStoreFactory.DefaultFileName));
        var stored = await store.FindScoreAsync(post.Groups[1].Value, CancellationToken.None);
        Assert.NotNull(stored);
        Assert.Equal("Kim Window", stored.UserName);
        Assert.Equal("kim@example.org", stored.UserEmail);
        Assert.Equal(int.Parse(match.Groups[1].Value), stored.Score);
        Assert.True(stored.Score >= 1);
    }

    private Picture? SwipeUntilGoal(Func<Picture, bool> showsTheGoal, out int swipes)
    {
        for (swipes = 1; swipes <= 10; swipes++)
        {
            var before = Count("Goal!!");
            var misses = Count("Goal Miss");
            Tool("mousemove", "--window", _window, "270", "900");
            Tool("mousedown", "1");
            for (var y = 870; y >= 600; y -= 40)
            {
                Thread.Sleep(15);
                Tool("mousemove", "--window", _window, "270", y.ToString());
            }
            Tool("mouseup", "1");
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(6) && Count("Goal!!") == before && Count("Goal Miss") == misses)
                Thread.Sleep(50);
            if (Count("Goal!!") > before)
            {
                // the streak line fades in; a loaded machine draws it later
                var shot = Shot("goal");
                for (var i = 0; i < 15 && !showsTheGoal(shot); i++)
                {
                    Thread.Sleep(200);
                    shot = Shot("goal");
                }
                return shot;
            }
            Thread.Sleep(2000); // the ball is placed again after 1.5 s
        }
        return null;
    }

    private int Count(string text) =>
        Regex.Matches(SharedFile.ReadWholeLines(Path.Combine(Data, "game.log")), Regex.Escape(text)).Count;

    private void WaitForPage(string page, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        var file = Path.Combine(Data, "analytics.jsonl");
        while (clock.Elapsed < (timeout ?? Generous))
        {
            foreach (var line in SharedFile.ReadWholeLines(file).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                using var e = JsonDocument.Parse(line);
                if (e.RootElement.GetProperty("intent").GetString() == "startPageView" &&
                    e.RootElement.GetProperty("resourceMajor").GetString() == page) return;
            }
            Assert.False(_program!.HasExited, "the program ended early\n" + _program.Describe());
            Thread.Sleep(100);
        }
        Assert.Fail($"the page {page} never started\n" + _program!.Describe());
    }

    private void WaitForLog(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (Count(text) == 0)
        {
            Assert.True(clock.Elapsed < timeout, $"'{text}' never reached the log\n" + _program!.Describe());
            Thread.Sleep(100);
        }
    }

    private void Click(int x, int y)
    {
        Tool("mousemove", "--window", _window, x.ToString(), y.ToString());
        Thread.Sleep(60);
        Tool("mousedown", "1");
        Thread.Sleep(80); // held across frames, as a finger would
        Tool("mouseup", "1");
        Thread.Sleep(300);
    }

    private Picture Shot(string name)
    {
        var file = Path.Combine(_folder, name + ".png");
        var result = ExternalTool.Run("import", ["-window", _window, file], display.Display, Generous);
        Assert.True(result.ExitCode == 0, $"import failed: {result.Errors}");
        var picture = Picture.Load(file);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 50, $"the {name} screenshot is blank");
        return picture;
    }

    private string Tool(params string[] args)
    {
        var result = ExternalTool.Run("xdotool", args, display.Display, Generous);
        Assert.True(result.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {result.Errors}\n{_program?.Describe()}");
        return result.Output;
    }

    private static bool IsBlue((int R, int G, int B) p) => p.B > p.R + 40 && p.B > p.G + 10;
    private static bool IsRed((int R, int G, int B) p) => p.R > 170 && p.G < 100 && p.B < 120;
    // the club's ball skin is white and blue panels
    private static bool IsBallSkin((int R, int G, int B) p) => (p.R > 200 && p.G > 200 && p.B > 200) || (p.B > p.R + 60 && p.B > p.G + 30);
    private static bool IsNavyLight((int R, int G, int B) p) => p.R < 60 && p.G is > 30 and < 80 && p.B is > 60 and < 120;
    private static bool IsWhite((int R, int G, int B) p) => Math.Min(p.R, Math.Min(p.G, p.B)) > 190;

    [GeneratedRegex("\"sessionId\":\"([0-9a-f-]{36})\",\"score\"")]
    private static partial Regex ScorePost();

    [GeneratedRegex(@"^match 1 score=(\d+) goals=(\d+) kicks=(\d+)", RegexOptions.Multiline)]
    private static partial Regex MatchLine();

    public void Dispose()
    {
        _program?.Dispose();
        try { if (Environment.GetEnvironmentVariable("RUVEVEZAR_KEEP_SCREENSHOTS") is null) Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
