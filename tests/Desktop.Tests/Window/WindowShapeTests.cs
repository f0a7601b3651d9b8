/*
 * Starts the real game window with its embedded services, posts scores under names in several
 * scripts, plays through to the leaderboard and checks in a screenshot that each row shows a name.
 * Where to tap and where to look comes from scenes laid out in this process at the window's size,
 * so the two sizes must agree. The services' address is read from the game's log, and the scores
 * are posted before the match starts. Waiting for pages, log lines and still pictures keeps the
 * test in step with the other process.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using GameRect = RuvevEzarKicking.Platform.Widgets.Rect;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// The real window shows the leaderboard with names in several scripts; the controls' places come
/// from the game's own layout at the window's size.
/// </summary>
[Collection("Window")]
public sealed partial class WindowShapeTests(DisplayFixture display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-shape-").FullName;
    /// <summary>
    /// Stays null when Start skips the test, which is why Dispose checks it.
    /// </summary>
    private GameWindow? _game;

    [SkippableFact]
    public async Task The_leaderboard_draws_names_in_several_scripts()
    {
        const int width = 540, height = 960;
        var game = Start(width, height);
        var services = ServicesAddress(game);
        // Posted with 29, 26, 23, 20, 17 and 14 points, so the ranking keeps this order and row i
        // can be checked against names[i].
        string[] names = ["Zdobądź", "张伟", "Αλέξης", "Дмитрий", "José", "Ngozi Okafor"];
        using (var http = new HttpClient())
            for (var i = 0; i < names.Length; i++)
                // above anything the bot-free match below scores, and within what one match can reach
                await PostScore(http, services, names[i], $"player{i}@example.com", 29 - 3 * i);

        var layout = GameLayout.For(width, height);
        game.WaitForPage("AR_GAME_ONBOARDING");
        Tap(game, layout.Play);
        // The test makes no kick, so the score page comes only when the match has run out without
        // one; the limit is 120 seconds for that reason.
        game.WaitForPage("AR_GAME_SCORE", TimeSpan.FromSeconds(120));
        Tap(game, layout.Leaders);
        // The log line with the scores shows that the leaderboard's answer has come; before it the
        // rows have no names to draw.
        game.WaitForLog("{\"scores\":");
        var cells = NameCells(width, height, names.Length);
        // every seeded name is drawn in its row's name cell, in the ink of the texts (two glyphs are enough)
        game.WaitForPicture("leaderboard", board =>
        {
            // The share of ink times the cell's area is a pixel count, and it must pass 60. In a
            // cell of 200 by 30 pixels that is a share above 0.01. A returned text says what is
            // still lacking; null accepts the picture.
            foreach (var cell in cells)
                if (board.Share(cell.X, cell.Y, cell.W, cell.H, IsInk) * cell.W * cell.H <= 60)
                    return $"row {cell.Row + 1} ({names[cell.Row]}) shows no name at {cell}";
            return null;
        }, still: true);
    }

    // Once the screen stands still (no fade under way), a press and release at the control's centre;
    // the page the control opens is what shows it was taken.
    private static void Tap(GameWindow game, WindowRect control)
    {
        game.WaitForPicture("before-tap", _ => null, still: true);
        var (x, y) = control.Centre;
        game.Tool("mousemove", "--window", game.Id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        game.Tool("mousedown", "1", "mouseup", "1");
    }

    private GameWindow Start(int width, int height)
    {
        Skip.If(display.Display is null, display.SkipReason);
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to drive the window");
        Skip.IfNot(ExternalTool.IsInstalled("import"), "ImageMagick's import is not installed: no way to photograph the window");
        // a known player goes from the instructions straight to the match
        return _game = GameWindow.Start(display.Display, _folder, width, height, new Dictionary<string, string?>(), "--host",
            "--pref", "username=José", "--pref", "email=jose@example.com");
    }

    /// <summary>
    /// Builds the game's screens without a window, only to ask where things lie. The screen size is
    /// fed before the build, and one tick lets the layout settle. The caller owns the scene and
    /// disposes it.
    /// </summary>
    private static Scene LayoutScene(int width, int height, out ScreensObjects ui)
    {
        var scene = new Scene();
        scene.Input.FeedScreenSize(width, height);
        scene.CreateObject("config").AddComponent<Config>();
        scene.CreateObject("rules").AddComponent<GameManager>();
        scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        ui = ScreensBuilder.Build(scene, null);
        scene.Tick(1f / 60f);
        return scene;
    }

    /// <summary>
    /// Fills the leaderboard with placeholder rows and reads where each name's cell lies, in pixels
    /// from the top left as a screenshot counts them.
    /// </summary>
    private static List<(int Row, int X, int Y, int W, int H)> NameCells(int width, int height, int rows)
    {
        using var scene = LayoutScene(width, height, out var ui);
        var model = new LeaderBoardModel();
        // Scores fall as the rank number rises, 999 for the first and 998 for the second, so the
        // rows agree with their ranks.
        for (var n = 1; n <= rows; n++) model.LeaderDatas.Add(new LeaderData { Rank = n, Name = "Name", Score = 1000 - n });
        ui.LeaderBoard.SetLeaderBoardScreen.Raise(model);
        scene.Tick(1f / 60f);
        var cells = new List<(int, int, int, int, int)>();
        for (var i = 0; i < rows; i++)
        {
            var row = ui.LeaderBoard.leaderBoardRowParent!.GetChild(i).SceneObject.GetComponent<LeaderBoardRow>()!;
            GameRect r = row.UserName!.RectTransform!.GetScreenRect();
            // Screen rectangles measure y from the bottom: at a height of 960, a cell whose top
            // edge is at 700 starts in picture row 260.
            cells.Add((i, (int)r.xMin, (int)(height - r.yMax), (int)r.width, (int)r.height));
        }
        return cells;
    }

    private static string ServicesAddress(GameWindow game)
    {
        // Assigned inside the polled condition, so the match that ended the wait is the one read
        // afterwards.
        Match found = Match.Empty;
        game.WaitForReport(() => (found = ServicesLine().Match(SharedFile.ReadWholeLines(game.LogFile))).Success,
            "the embedded services' address");
        return found.Groups[1].Value;
    }

    // A score posted and signed as the game posts it.
    private static async Task PostScore(HttpClient http, string services, string name, string email, int score)
    {
        // A fresh session for each score, so that no two posts share one.
        var session = Guid.NewGuid().ToString("D");
        // The same text goes into the body and the signature; formatting it twice could make them
        // differ.
        var points = score.ToString(CultureInfo.InvariantCulture);
        var body = JsonSerializer.Serialize(new
        {
            user = new
            {
                userName = name, userEmail = email, sessionId = session,
                score = new { score = points, targetName = Mediator.ScoreTargetName, valid = 1 },
            },
        });
        var ts = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        // The order of the joined values is part of the signature: the service must hash the same
        // text, so a changed order or a different time stamp from the one in the query would not
        // match.
        var sign = Mediator.GetSHA512_Managed(name + email + session + points + Mediator.ScoreTargetName + BuildSettings.DemoSigningKey + ts);
        var address = new Uri(new Uri(services), Contract.ServicePaths.Score + "?ts=" + ts + "&sign=" + sign);
        using var response = await http.PostAsync(address, new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.True(response.IsSuccessStatusCode, $"the score of {name} was refused: {await response.Content.ReadAsStringAsync()}");
    }

            /// <summary>
            /// Light and nearly colourless: the weakest channel must pass 170. (220, 215, 210)
            /// counts as ink, while (230, 190, 60) does not because of its blue.
            /// </summary>
            private static bool IsInk((int R, int G, int B) p) => Math.Min(p.R, Math.Min(p.G, p.B)) > 170;

    [GeneratedRegex(@"Embedded services on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ServicesLine();

    public void Dispose()
    {
        // The game goes first, as its data and log lie in the folder. With the environment
        // variable set the folder is kept for looking at the screenshots.
        _game?.Dispose();
        try { if (Environment.GetEnvironmentVariable("RUVEVEZAR_KEEP_SCREENSHOTS") is null) Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
