using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using GameRect = RuvevEzarKicking.Platform.Widgets.Rect;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// The real window in shapes other than the phone's: a landscape window shows the ball on its spot
/// and the posts, also after its width and then its height change, and takes clicks where its
/// controls are drawn; the leaderboard draws names in several scripts. The controls' places come
/// from the game's own layout at the window's size.
/// </summary>
[Collection("Window")]
public sealed partial class WindowShapeTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    private readonly string _folder = Directory.CreateTempSubdirectory("rk-shape-").FullName;
    private string Data => Path.Combine(_folder, "data");
    private DesktopProcess? _program;
    private string _window = "";

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 700)]
    public void A_landscape_window_shows_the_ball_on_its_spot_and_the_posts_before_and_after_a_resize(int width, int height)
    {
        StartProgram(width, height);
        WaitForPage("AR_GAME_ONBOARDING");
        Thread.Sleep(800);
        Click(Layout(width, height, ui => ui.PlayNow));
        WaitForPage("AR_GAME_PLAY");
        Thread.Sleep(1000); // the scoreboard fades in

        AssertBallAndPosts(Shot($"landscape-{width}x{height}"), $"{width}x{height}");

        // a narrower window of the same height, then a lower one of that width
        foreach (var (w, h) in new[] { (width * 3 / 4, height), (width * 3 / 4, height * 3 / 4) })
        {
            Tool("windowsize", _window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(800);
            var shot = Shot($"resized-{w}x{h}");
            Assert.Equal((w, h), (shot.Width, shot.Height));
            AssertBallAndPosts(shot, $"{width}x{height} resized to {w}x{h}");
        }
    }

    [SkippableFact]
    public async Task The_leaderboard_draws_names_in_several_scripts()
    {
        const int width = 540, height = 960;
        StartProgram(width, height);
        var services = ServicesAddress();
        string[] names = ["Zdobądź", "张伟", "Αλέξης", "Дмитрий", "José", "Ngozi Okafor"];
        using (var http = new HttpClient())
            for (var i = 0; i < names.Length; i++)
                await PostScore(http, services, names[i], $"player{i}@example.com", 900 - 100 * i);

        WaitForPage("AR_GAME_ONBOARDING");
        Thread.Sleep(800);
        Click(Layout(width, height, ui => ui.PlayNow));
        WaitForPage("AR_GAME_SCORE", TimeSpan.FromSeconds(90));
        Thread.Sleep(1000);
        Click(Layout(width, height, ui => ui.LeaderBoardButton));
        WaitForLog("{\"scores\":", TimeSpan.FromSeconds(20));
        Thread.Sleep(800);
        var board = Shot("leaderboard");

        // every seeded name is drawn in its row's name cell, in the ink of the texts (two glyphs are enough)
        foreach (var cell in NameCells(width, height, names.Length))
            Assert.True(board.Share(cell.X, cell.Y, cell.W, cell.H, IsInk) * cell.W * cell.H > 60,
                $"row {cell.Row + 1} ({names[cell.Row]}) shows no name at {cell}");
    }

    private void StartProgram(int width, int height)
    {
        Skip.If(display.Display is null, display.SkipReason);
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to drive the window");
        Skip.IfNot(ExternalTool.IsInstalled("import"), "ImageMagick's import is not installed: no way to photograph the window");
        // a known player goes from the instructions straight to the match
        _program = DesktopProcess.Start(display.Display, "--data-dir", Data, "--size", $"{width}x{height}", "--host",
            "--pref", "username=José", "--pref", "email=jose@example.com");
        var search = Tool("search", "--sync", "--onlyvisible", "--pid", _program.Id.ToString(CultureInfo.InvariantCulture), "--name", "RuvevEzar Kicking");
        _window = search.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }

    // The ball rests at the bottom in the middle; two tall white posts stand above the middle.
    private static void AssertBallAndPosts(Picture shot, string where)
    {
        var (w, h) = (shot.Width, shot.Height);
        var ball = h / 12;
        Assert.True(shot.Share(w / 2 - ball / 2, h - ball - 4, ball, ball, IsBallSkin) > 0.3, $"{where}: no ball at the bottom in the middle");
        var postColumns = 0;
        var inPost = false;
        for (var x = w / 5; x < w * 4 / 5; x++)
        {
            var white = shot.Share(x, (int)(h * 0.40), 1, (int)(h * 0.07), IsPostWhite) > 0.8;
            if (white && !inPost) postColumns++;
            inPost = white;
        }
        Assert.True(postColumns >= 2, $"{where}: {postColumns} posts above the middle");
    }

    /// <summary>The centre of a control as the game lays it out in a window of this size, in pixels from the top-left.</summary>
    private static (int X, int Y) Layout(int width, int height, Func<ScreensObjects, Component> control)
    {
        using var scene = LayoutScene(width, height, out var ui);
        var centre = control(ui).GetComponent<RectTransform>()!.GetScreenRect().Center;
        return ((int)MathF.Round(centre.x), (int)MathF.Round(height - centre.y));
    }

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

    private static List<(int Row, int X, int Y, int W, int H)> NameCells(int width, int height, int rows)
    {
        using var scene = LayoutScene(width, height, out var ui);
        var model = new LeaderBoardModel();
        for (var n = 1; n <= rows; n++) model.LeaderDatas.Add(new LeaderData { Rank = n, Name = "Name", Score = 1000 - n });
        ui.LeaderBoard.SetLeaderBoardScreen.Raise(model);
        scene.Tick(1f / 60f);
        var cells = new List<(int, int, int, int, int)>();
        for (var i = 0; i < rows; i++)
        {
            var row = ui.LeaderBoard.leaderBoardRowParent!.GetChild(i).SceneObject.GetComponent<LeaderBoardRow>()!;
            GameRect r = row.UserName!.RectTransform!.GetScreenRect();
            cells.Add((i, (int)r.xMin, (int)(height - r.yMax), (int)r.width, (int)r.height));
        }
        return cells;
    }

    private string ServicesAddress()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Generous)
        {
            var found = ServicesLine().Match(SharedFile.ReadWholeLines(Path.Combine(Data, "game.log")));
            if (found.Success) return found.Groups[1].Value;
            Assert.False(_program!.HasExited, "the program ended early\n" + _program.Describe());
            Thread.Sleep(100);
        }
        Assert.Fail("the embedded services never reported their address\n" + _program!.Describe());
        return "";
    }

    // A score posted and signed as the game posts it.
    private static async Task PostScore(HttpClient http, string services, string name, string email, int score)
    {
        var session = Guid.NewGuid().ToString("D");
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
        var sign = Mediator.GetSHA512_Managed(name + email + session + points + Mediator.ScoreTargetName + BuildSettings.DemoSigningKey + ts);
        var address = new Uri(new Uri(services), Contract.ServicePaths.Score + "?ts=" + ts + "&sign=" + sign);
        using var response = await http.PostAsync(address, new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.True(response.IsSuccessStatusCode, $"the score of {name} was refused: {await response.Content.ReadAsStringAsync()}");
    }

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
        while (!SharedFile.ReadWholeLines(Path.Combine(Data, "game.log")).Contains(text, StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < timeout, $"'{text}' never reached the log\n" + _program!.Describe());
            Thread.Sleep(100);
        }
    }

    private void Click((int X, int Y) at)
    {
        Tool("mousemove", "--window", _window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(60);
        Tool("mousedown", "1");
        Thread.Sleep(80);
        Tool("mouseup", "1");
        Thread.Sleep(300);
    }

    private Picture Shot(string name)
    {
        var file = Path.Combine(_folder, name + ".png");
        var result = ExternalTool.Run("import", ["-window", _window, file], display.Display, Generous);
        Assert.True(result.ExitCode == 0, $"import failed: {result.Errors}");
        var picture = Picture.Load(file);
        Assert.True(picture.DistinctColours() > 50, $"the {name} screenshot is blank");
        return picture;
    }

    private string Tool(params string[] args)
    {
        var result = ExternalTool.Run("xdotool", args, display.Display, Generous);
        Assert.True(result.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {result.Errors}\n{_program?.Describe()}");
        return result.Output;
    }

    // the club's ball skin is white and blue panels
    private static bool IsBallSkin((int R, int G, int B) p) => (p.R > 200 && p.G > 200 && p.B > 200) || (p.B > p.R + 60 && p.B > p.G + 30);
    private static bool IsPostWhite((int R, int G, int B) p) => Math.Min(p.R, Math.Min(p.G, p.B)) > 200;
    private static bool IsInk((int R, int G, int B) p) => Math.Min(p.R, Math.Min(p.G, p.B)) > 170;

    [GeneratedRegex(@"Embedded services on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ServicesLine();

    public void Dispose()
    {
        _program?.Dispose();
        try { if (Environment.GetEnvironmentVariable("RUVEVEZAR_KEEP_SCREENSHOTS") is null) Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
