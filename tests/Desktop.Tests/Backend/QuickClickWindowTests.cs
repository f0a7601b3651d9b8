using System.Diagnostics;
using System.Text.Json;
using RuvevEzarKicking.Desktop.Tests.Window;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

/// <summary>
/// The real program under Xvfb, clicked with the button going down and up at once, as a touchpad tap
/// arrives: both land between two frames, where the window library alone would lose them.
/// </summary>
[Collection("Window")]
public sealed class QuickClickWindowTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-quick-click-").FullName;
    private DesktopProcess? _program;

    public void Dispose()
    {
        _program?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private bool PageStarted(string page)
    {
        var file = Path.Combine(_folder, "data", "analytics.jsonl");
        foreach (var line in SharedFile.ReadWholeLines(file).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var e = JsonDocument.Parse(line);
            if (e.RootElement.GetProperty("intent").GetString() == "startPageView" &&
                e.RootElement.GetProperty("resourceMajor").GetString() == page) return true;
        }
        return false;
    }

    private void WaitForPage(string page)
    {
        var clock = Stopwatch.StartNew();
        while (!PageStarted(page))
        {
            Assert.True(clock.Elapsed < Generous, $"the page {page} never started\n{_program!.Describe()}");
            Assert.False(_program!.HasExited, "the program ended early\n" + _program.Describe());
            Thread.Sleep(100);
        }
    }

    [SkippableFact]
    public void A_press_and_release_sent_together_presses_the_start_control()
    {
        Skip.If(display.Display is null, display.SkipReason);
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to click in the window");
        _program = DesktopProcess.Start(display.Display, "--data-dir", Path.Combine(_folder, "data"), "--size", "540x960", "--host");
        var search = ExternalTool.Run("xdotool", ["search", "--sync", "--onlyvisible", "--pid", _program.Id.ToString(), "--name", "RuvevEzar Kicking"],
            display.Display, Generous);
        Assert.True(search.ExitCode == 0, $"the window did not appear: {search.Errors}\n{_program.Describe()}");
        var window = search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

        WaitForPage("AR_GAME_ONBOARDING");
        Thread.Sleep(800); // the splash picture fades for half a second
        Assert.Equal(0, ExternalTool.Run("xdotool", ["mousemove", "--window", window, "270", "795"], display.Display, Generous).ExitCode);
        Thread.Sleep(100);
        // one command: the press and the release reach the server back to back
        Assert.Equal(0, ExternalTool.Run("xdotool", ["mousedown", "1", "mouseup", "1"], display.Display, Generous).ExitCode);

        WaitForPage("AR_GAME_LOGIN");
    }
}
