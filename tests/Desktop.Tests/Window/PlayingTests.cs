using System.Text.RegularExpressions;
using RuvevEzarKicking.Services.Storage;

using static RuvevEzarKicking.Desktop.Tests.Window.ScreenColours;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// A person plays one match in the real window under X: every screen is photographed and checked
/// for what it must show, the controls are pressed, the fields typed into and the ball swiped with
/// xdotool, the score is found stored by the embedded service, and Escape ends the program.
/// Where each control and the ball sit comes from the game's own screens built at the window's
/// size; the host bridge's analytics, the log and the window's pixels say what the game has done.
/// </summary>
[Collection("Window")]
public sealed partial class PlayingTests(DisplayFixture display) : IDisposable
{
    private const int Width = 540, Height = 960;
    private const int MostSwipes = 10;
    // Far fewer than a typed name covers, more than a caret does.
    private const int TextPixels = 100;

    private readonly string _folder = Directory.CreateTempSubdirectory("rk-play-").FullName;
    private GameWindow? _game;

    [SkippableFact]
    public async Task A_match_played_with_the_mouse_and_keyboard_shows_every_screen_and_stores_the_score()
    {
        Skip.If(display.Display is null, display.SkipReason);
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to drive the window");
        Skip.IfNot(ExternalTool.IsInstalled("import"), "ImageMagick's import is not installed: no way to photograph the window");

        var layout = GameLayout.For(Width, Height);
        var game = _game = GameWindow.Start(display.Display, _folder, Width, Height, new Dictionary<string, string?>(), "--host");

        // Splash: the club's splash picture, blue sky over a green field.
        game.WaitForPage("AR_GAME_LANDING");
        game.WaitForPicture("splash", p => Lacking(
            (p.Share(0, 0, Width, 300, IsBlue) > 0.6, "the splash's upper part is not blue"),
            (p.Share(0, 700, Width, 200, IsGreen) > 0.6, "the splash's field is not green")), still: true);

        // Instructions: gold heading and the gold START control.
        game.WaitForPage("AR_GAME_ONBOARDING");
        game.WaitForPicture("instructions", p => Lacking(
            (p.Share(20, 60, 500, 50, IsGold) > 0.1, "no gold heading on the instructions"),
            (p.Share(Band(layout.Play), IsGold) > 0.4, "no gold START control"),
            (p.Share(0, 100, Width, 600, IsBlue) > 0.4, "the instructions picture is missing")), still: true);

        game.Click(layout.Play, "start");
        game.WaitForPage("AR_GAME_LOGIN");
        var empty = game.WaitForPicture("nickname-empty", p => Lacking(
            (p.Share(layout.JoinTitle, IsGold) > 0.05, "no JOIN THE GAME title"),
            (p.Share(layout.Nickname, IsNavyLight) > 0.6 && p.Share(layout.Email, IsNavyLight) > 0.6, "no empty fields")), still: true);

        // Each field is typed into and shows its text before the next press: a press read in the
        // same frame as typed text would take the text to the field it focuses.
        game.Click(layout.Nickname, "nickname");
        game.Type("Kim Window");
        game.WaitForFrameAfterInput("nickname-typed", layout.Nickname);
        game.Click(layout.Email, "email");
        game.Type("kim@example.org");
        game.WaitForFrameAfterInput("nickname-typed", layout.Email);
        // typed text shows in both fields, and the next control lights up
        game.WaitForPicture("nickname-filled", p => Lacking(
            (p.Count(layout.Nickname, IsWhite) > empty.Count(layout.Nickname, IsWhite) + TextPixels, $"the nickname did not appear ({p.Count(layout.Nickname, IsWhite)} white pixels, {empty.Count(layout.Nickname, IsWhite)} before)"),
            (p.Count(layout.Email, IsWhite) > empty.Count(layout.Email, IsWhite) + TextPixels, $"the e-mail address did not appear ({p.Count(layout.Email, IsWhite)} white pixels, {empty.Count(layout.Email, IsWhite)} before)"),
            (p.Brightness(layout.Next) > empty.Brightness(layout.Next) + 30, "the next control did not become usable")));

        game.Click(layout.Next, "next");
        game.WaitForPage("AR_GAME_PLAY");
        var play = game.WaitForPicture("play", p => Lacking(
            (p.Share(0, 600, Width, 300, IsGreen) > 0.7, "no field in the lower half"),
            // the scoreboard is a board in the club's blue between the corner badges
            (p.Share(layout.ScoreBoard, IsClubBlue) > 0.4, "no scoreboard board"),
            (p.Share(layout.Timer.Middle(0.5f, 0.6f), IsGold) > 0.1, "no gold timer figure"),
            (BallOnItsSpot(p, layout), "no ball on its spot")));

        // Swipe straight up from the ball until a kick scores.
        var goal = false;
        var swipes = 0;
        while (!goal && swipes < MostSwipes) goal = Swipe(game, layout, ++swipes);
        Assert.True(goal, $"no goal in {swipes} swipes\n" + game.Program.Describe());
        // The streak line is drawn flat in its own colour over the stadium, whose lit and fogged
        // pixels rarely match it exactly.
        var streakLineBefore = play.Count(layout.Streak, IsStreakText);
        game.WaitForPicture("goal", p => Lacking(
            (p.Count(layout.Streak, IsStreakText) > streakLineBefore + TextPixels / 2, "no streak line after the goal")));

        // The match runs out; the game over screen shows the sponsor, the title and the controls.
        game.WaitForPage("AR_GAME_SCORE", TimeSpan.FromMinutes(5));
        game.WaitForPicture("game-over", p => Lacking(
            (p.Share(Words(layout.FullTime), IsGold) > 0.1, "no FULL TIME title"),
            (p.Share(Band(layout.PlayAgain), IsGold) > 0.5, "no PLAY AGAIN control"),
            (p.Share(Band(layout.Leave), IsRed) > 0.5, "no LEAVE control")), still: true);

        game.Click(layout.Leaders, "leaderboard-button");
        game.WaitForLog("{\"scores\":");
        game.WaitForPicture("leaderboard", p => Lacking(
            (p.Share(Words(layout.LeaderBoardTitle), IsGold) > 0.1, "no LEADERBOARD title"),
            (p.Share(layout.FirstRow.Middle(0.9f, 0.7f), IsNavyLight) > 0.6, "no first row"),
            (p.Count(layout.FirstRank, IsGold) > TextPixels / 4, "no gold rank on the first row"),
            (p.Share(Band(layout.Back), IsGold) > 0.5, "no BACK control")), still: true);

        // The kicks landed in the log, the score in the embedded service.
        var log = File.ReadAllText(game.LogFile);
        Assert.Contains("Goal!!", log);
        var post = ScorePost().Match(log);
        Assert.True(post.Success, "no score post in the log");
        Assert.Contains("{\"status\":\"stored\"}", log);
        var match = MatchLine().Match(game.Program.Output);
        Assert.True(match.Success, "no match line\n" + game.Program.Describe());

        game.Key("Escape");
        Assert.True(game.Program.WaitForExit(GameWindow.Generous), "Escape did not end the program\n" + game.Program.Describe());
        Assert.Equal(0, game.Program.ExitCode);

        await using var store = new SqliteScoreStore(Path.Combine(game.DataFolder, "services", ScoreStoreFactory.DefaultFileName));
        var stored = await store.FindScoreAsync(post.Groups[1].Value, CancellationToken.None);
        Assert.NotNull(stored);
        Assert.Equal("Kim Window", stored.UserName);
        Assert.Equal("kim@example.org", stored.UserEmail);
        Assert.Equal(int.Parse(match.Groups[1].Value), stored.Score);
        Assert.True(stored.Score >= 1);
    }

    /// <summary>
    /// One drag from the ball straight up; true when it scored. The drag goes up in steps with a
    /// picture after each until the ball is seen leaving its spot. When it never leaves, the match
    /// clock is watched instead: two ticks with the ball still on its spot mean no kick happened.
    /// After a kick its outcome is waited for, and after a miss the next ball.
    /// </summary>
    private static bool Swipe(GameWindow game, GameLayout layout, int swipe)
    {
        var (x, y) = layout.Ball.Centre;
        var top = y - Height * 5 / 16;
        var (goals, misses, placed) = (game.Count("Goal!!"), game.Count("Goal Miss"), game.Count("Reset Ball Pos"));
        var name = $"swipe-{swipe}";

        game.Tool("mousemove", "--window", game.Id, x.ToString(), y.ToString());
        game.Tool("mousedown", "1");
        var kicked = false;
        try
        {
            for (var at = y - 30; at >= top; at -= 30)
            {
                game.Tool("mousemove", "--window", game.Id, x.ToString(), at.ToString());
                kicked = kicked || !BallOnItsSpot(game.Shot(name), layout);
            }
        }
        finally
        {
            game.Tool("mouseup", "1");
        }
        if (!kicked)
        {
            var last = game.Shot(name);
            var ticks = 0;
            game.WaitForPicture(name, p =>
            {
                kicked = !BallOnItsSpot(p, layout);
                if (ClockFigureChanged(last, p, layout)) (ticks, last) = (ticks + 1, p);
                return kicked || ticks >= 2 ? null : "the ball neither left its spot nor the clock ran on";
            });
            if (!kicked) return false;
        }

        game.WaitForReport(() => game.Count("Goal!!") > goals || game.Count("Goal Miss") > misses, $"the outcome of kick {swipe}");
        if (game.Count("Goal!!") > goals) return true;
        game.WaitForReport(() => game.Count("Reset Ball Pos") > placed, $"the ball after kick {swipe}");
        game.WaitForPicture(name, p => BallOnItsSpot(p, layout) ? null : "the ball is not back on its spot");
        return false;
    }

    // The clock's figure is drawn flat in the streak line's colour; the stadium behind it moves.
    private static bool ClockFigureChanged(Picture before, Picture after, GameLayout layout)
    {
        var r = layout.Timer;
        var differing = 0;
        for (var y = r.Y; y < r.Y + r.Height; y++)
            for (var x = r.X; x < r.X + r.Width; x++)
                if (IsStreakText(before.At(x, y)) != IsStreakText(after.At(x, y))) differing++;
        return differing > TextPixels / 2;
    }

    // The middle of the ball lies wholly on it; its panels' seams and shading are neither white nor blue.
    private static bool BallOnItsSpot(Picture p, GameLayout layout) => p.Share(layout.Ball.Middle(0.5f, 0.5f), IsBallSkin) > 0.35;

    // A control's middle band, clear of its rounded ends and of its label's edges.
    private static WindowRect Band(WindowRect control) => control.Middle(0.85f, 0.5f);

    // The middle of a wide label, where its centred words are.
    private static WindowRect Words(WindowRect label) => label.Middle(0.5f, 0.6f);

    private static string? Lacking(params (bool Holds, string Otherwise)[] checks) =>
        checks.FirstOrDefault(c => !c.Holds).Otherwise;

    // the streak line's and the clock's colour
    private static bool IsStreakText((int R, int G, int B) p)
    {
        var c = UiTheme.GoldLight;
        return Math.Abs(p.R - c.r * 255f) <= 3f && Math.Abs(p.G - c.g * 255f) <= 3f && Math.Abs(p.B - c.b * 255f) <= 3f;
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
        _game?.Dispose();
        try { if (Environment.GetEnvironmentVariable("RUVEVEZAR_KEEP_SCREENSHOTS") is null) Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
