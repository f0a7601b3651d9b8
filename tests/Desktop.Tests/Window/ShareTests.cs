using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

using static RuvevEzarKicking.Desktop.Tests.Window.ScreenColours;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// A match runs out in the real window; the share control on the game over screen, pressed twice
/// with xdotool, saves two score cards under the user's pictures folder (a private home here). Each
/// is the share camera's picture of the stadium with the card over it, at the card's own size.
/// </summary>
[Collection("Window")]
public sealed partial class ShareTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);
    private const int Width = 540, Height = 960;

    private readonly string _folder = Directory.CreateTempSubdirectory("rk-share-").FullName;
    private string Data => Path.Combine(_folder, "data");
    private string Home => Path.Combine(_folder, "home");
    private DesktopProcess? _program;
    private string _window = "";

    [SkippableFact]
    public void Share_pressed_twice_saves_two_score_cards_showing_the_stadium_and_the_result()
    {
        Skip.If(display.Display is null, display.SkipReason);
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to press the share control");

        var pictures = Directory.CreateDirectory(Path.Combine(Home, "Pictures")).FullName;
        var environment = new Dictionary<string, string?> { ["HOME"] = Home, ["XDG_CONFIG_HOME"] = null };
        _program = DesktopProcess.Start(display.Display, environment,
            "--data-dir", Data, "--size", $"{Width}x{Height}", "--host",
            "--pref", "username=Sharer", "--pref", "email=sharer@example.org", "--pref", "HighScore=12");
        var search = Tool("search", "--sync", "--onlyvisible", "--pid", _program.Id.ToString(), "--name", "RuvevEzar Kicking");
        _window = search.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

        // Nickname and e-mail address are stored: the instructions lead straight to the match.
        WaitForPage("AR_GAME_ONBOARDING", Generous);
        Thread.Sleep(1000); // the splash picture fades
        Click(270, 795); // START
        WaitForPage("AR_GAME_PLAY", Generous);
        WaitForPage("AR_GAME_SCORE", TimeSpan.FromSeconds(120));
        Thread.Sleep(1000); // the game over screen fades in

        Click(270, 705); // SHARE
        WaitForSaved(1);
        Click(270, 705);
        var saved = WaitForSaved(2);

        Assert.Equal(2, saved.Distinct().Count());
        var folder = Path.Combine(pictures, "RuvevEzar Kicking");
        Assert.All(saved, p => Assert.Equal(folder, Path.GetDirectoryName(p)));
        Assert.Equal(saved.Order(), Directory.GetFiles(folder, "*.png").Order());
        foreach (var path in saved) AssertShowsTheCard(Picture.Load(path), Path.GetFileName(path));
    }

    // Where the card's parts fall on the 1080 x 1920 picture: the title picture across the top,
    // the result panel from 1170 down to 1850, the stadium open between the two.
    private static void AssertShowsTheCard(Picture card, string name)
    {
        Assert.Equal((1080, 1920), (card.Width, card.Height));
        Assert.True(card.SeeThroughPixels() == 0, $"{card.SeeThroughPixels()} pixels of the card are see-through");

        Assert.True(card.Share(90, 70, 900, 260, IsClubBlue) > 0.4, $"{name}: no club title picture at the top");

        // The stadium: both posts stand white above their sleeves and the grass shows at their feet.
        int rows = 0, postRows = 0;
        for (var y = 425; y <= 850; y += 25, rows++)
            if (HasWhiteRun(card, y, 60, 540) && HasWhiteRun(card, y, 540, 1020)) postRows++;
        Assert.True(postRows >= rows * 0.8, $"{name}: the posts show in only {postRows} of {rows} rows");
        Assert.True(card.Share(200, 1100, 680, 60, IsGreen) > 0.6, $"{name}: no grass below the posts");
        Assert.True(card.Share(0, 1200, 50, 600, IsGreen) > 0.6, $"{name}: the stadium does not show beside the result panel");

        // The result sits on a dark panel, the score figure in gold.
        Assert.True(card.Brightness(70, 1200, 30, 600) < 60, $"{name}: no dark panel behind the figures");
        Assert.True(card.Share(440, 1270, 200, 160, IsGold) > 0.05, $"{name}: no gold score figure");
    }

    private static bool HasWhiteRun(Picture card, int y, int from, int to)
    {
        var run = 0;
        for (var x = from; x < to; x++)
        {
            run = card.IsWhite(x, y) ? run + 1 : 0;
            if (run >= 6) return true;
        }
        return false;
    }

    private List<string> WaitForSaved(int count)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var saved = SavedLine().Matches(SharedFile.ReadWholeLines(Path.Combine(Data, "game.log"))).Select(m => m.Groups[1].Value.TrimEnd('\r')).ToList();
            if (saved.Count >= count)
            {
                Assert.Equal(count, saved.Count);
                return saved;
            }
            Assert.False(_program!.HasExited, "the program ended early\n" + _program.Describe());
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{count} score cards were never saved\n" + _program.Describe());
            Thread.Sleep(100);
        }
    }

    private void WaitForPage(string page, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        var file = Path.Combine(Data, "analytics.jsonl");
        while (clock.Elapsed < timeout)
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

    private void Click(int x, int y)
    {
        Tool("mousemove", "--window", _window, x.ToString(), y.ToString());
        Thread.Sleep(60);
        Tool("mousedown", "1");
        Thread.Sleep(80); // held across frames, as a finger would
        Tool("mouseup", "1");
    }

    private string Tool(params string[] args)
    {
        var result = ExternalTool.Run("xdotool", args, display.Display, Generous);
        Assert.True(result.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {result.Errors}\n{_program?.Describe()}");
        return result.Output;
    }

    [GeneratedRegex(@"Score card saved to (.+\.png)$", RegexOptions.Multiline)]
    private static partial Regex SavedLine();

    public void Dispose()
    {
        _program?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
