using System.Text.RegularExpressions;

using static RuvevEzarKicking.Desktop.Tests.Window.ScreenColours;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// A match runs out in the real window; the share control on the game over screen, pressed twice
/// with xdotool, saves two score cards under the user's pictures folder (a private home here). Each
/// is the share camera's picture of the stadium with the card over it, at the card's own size,
/// and is handed to the picture viewer.
/// </summary>
[Collection("Window")]
public sealed partial class ShareTests(DisplayFixture display) : IDisposable
{
    private const int Width = 540, Height = 960;

    private readonly string _folder = Directory.CreateTempSubdirectory("rk-share-").FullName;
    private string Home => Path.Combine(_folder, "home");
    private GameWindow? _game;

    [SkippableFact]
    public void Share_pressed_twice_saves_two_score_cards_showing_the_stadium_and_the_result()
    {
        Skip.If(display.Display is null, display.SkipReason);
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to press the share control");
        Skip.IfNot(ExternalTool.IsInstalled("import"), "ImageMagick's import is not installed: no way to see the controls");

        var layout = GameLayout.For(Width, Height);
        var pictures = Directory.CreateDirectory(Path.Combine(Home, "Pictures")).FullName;
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Home,
            ["XDG_CONFIG_HOME"] = null,
            ["PATH"] = Viewer() + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
        };
        var game = _game = GameWindow.Start(display.Display, _folder, Width, Height, environment, "--host",
            "--pref", "username=Sharer", "--pref", "email=sharer@example.org", "--pref", "HighScore=12");

        // Nickname and e-mail address are stored: the instructions lead straight to the match.
        game.WaitForPage("AR_GAME_ONBOARDING");
        game.WaitForPicture("instructions", p => p.Share(layout.Play.Middle(0.85f, 0.5f), IsGold) > 0.4 ? null : "no START control", still: true);
        game.Click(layout.Play, "start");
        game.WaitForPage("AR_GAME_PLAY");
        game.WaitForPage("AR_GAME_SCORE", TimeSpan.FromMinutes(5));
        game.WaitForPicture("game-over", p => p.Share(layout.PlayAgain.Middle(0.85f, 0.5f), IsGold) > 0.5 ? null : "the game over screen is not shown", still: true);

        game.Click(layout.Share, "share");
        WaitForSaved(game, 1);
        game.Click(layout.Share, "share-again");
        var saved = WaitForSaved(game, 2);

        Assert.Equal(2, saved.Distinct().Count());
        var folder = Path.Combine(pictures, "RuvevEzar Kicking");
        Assert.All(saved, p => Assert.Equal(folder, Path.GetDirectoryName(p)));
        Assert.Equal(saved.Order(), Directory.GetFiles(folder, "*.png").Order());
        foreach (var path in saved) AssertShowsTheCard(Picture.Load(path), Path.GetFileName(path));

        // each card is handed to the picture viewer
        game.WaitForReport(() => Viewed(game).Count >= 2, "two cards handed to the viewer");
        Assert.Equal(saved, Viewed(game));
    }

    // A viewer of our own in place of the system's, whose window would cover the game's: it only
    // writes down what it was asked to open.
    private string Viewer()
    {
        var bin = Directory.CreateDirectory(Path.Combine(_folder, "bin")).FullName;
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{Path.Combine(_folder, "data", ViewedFile)}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return bin;
    }

    private const string ViewedFile = "viewed.txt";

    private static List<string> Viewed(GameWindow game) =>
        SharedFile.ReadWholeLines(Path.Combine(game.DataFolder, ViewedFile)).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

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

    private static List<string> WaitForSaved(GameWindow game, int count)
    {
        List<string> Saved() => SavedLine().Matches(SharedFile.ReadWholeLines(game.LogFile)).Select(m => m.Groups[1].Value.TrimEnd('\r')).ToList();
        game.WaitForReport(() => Saved().Count >= count, $"{count} score cards saved");
        var saved = Saved();
        Assert.Equal(count, saved.Count);
        return saved;
    }

    [GeneratedRegex(@"Score card saved to (.+\.png)$", RegexOptions.Multiline)]
    private static partial Regex SavedLine();

    public void Dispose()
    {
        _game?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
