using RuvevEzarKicking.Desktop.Tests.Window;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

/// <summary>
/// The real program under Xvfb, clicked with the button going down and up at once, as a touchpad tap
/// arrives: both land between two frames, where the window library alone would lose them.
/// </summary>
[Collection("Window")]
public sealed class QuickClickWindowTests(DisplayFixture display) : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-quick-click-").FullName;
    private GameWindow? _game;

    public void Dispose()
    {
        _game?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_press_and_release_sent_together_presses_the_start_control()
    {
        Skip.If(display.Display is null, display.SkipReason);
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to click in the window");
        Skip.IfNot(ExternalTool.IsInstalled("import"), "ImageMagick's import is not installed: no way to see the splash settle");
        var game = _game = GameWindow.Start(display.Display, _folder, Width, Height, new Dictionary<string, string?>(), "--host");

        game.WaitForPage("AR_GAME_ONBOARDING");
        // the splash picture fades out first; the control takes the pointer once the screen stands still
        game.WaitForPicture("instructions", _ => null, still: true);
        var (x, y) = GameLayout.For(Width, Height).Play.Centre;
        game.Tool("mousemove", "--window", game.Id, x.ToString(), y.ToString());
        game.WaitForPicture("hovered", _ => null, still: true);
        // one command: the press and the release reach the server back to back
        game.Tool("mousedown", "1", "mouseup", "1");

        game.WaitForPage("AR_GAME_LOGIN");
    }
}
