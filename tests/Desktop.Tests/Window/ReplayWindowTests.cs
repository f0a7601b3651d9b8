/*
 * Runs the desktop program twice over one data folder: first headless, to play a match and leave a
 * replay file, then on the display, to play that file back and save a screenshot. The picture's
 * size shows whether the playback took the match's size.
 */
namespace RuvevEzarKicking.Desktop.Tests.Window;

[Collection("Window")]
public sealed class ReplayWindowTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-replay-window-").FullName;

    [SkippableFact]
    public void A_saved_match_plays_back_in_a_window_of_the_size_it_was_played_at()
    {
        Skip.If(display.Display is null, display.SkipReason);
        var data = Path.Combine(_folder, "data");
        // The block ends the first process's use before its replay is looked up and played.
        using (var played = DesktopProcess.Start(null, ["--headless", "--data-dir", data, "--size", "480x800", "--autoplay", "--matches", "1", "--seed", "3"]))
        {
            Assert.True(played.WaitForExit(Generous), "the match did not finish\n" + played.Describe());
            Assert.True(played.ExitCode == 0, played.Describe());
        }
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.rvkr"));

        var shot = Path.Combine(_folder, "replay.png");
        using var replay = DesktopProcess.Start(display.Display, ["--data-dir", data, "--replay", saved, "--screenshot", shot, "--frames", "60"]);
        Assert.True(replay.WaitForExit(Generous), "the playback did not finish its frames\n" + replay.Describe());
        Assert.True(replay.ExitCode == 0, replay.Describe());
        var picture = Picture.Load(shot);
        // The second run is given no --size, so 480 by 800 cannot come from its own arguments.
        Assert.Equal((480, 800), (picture.Width, picture.Height));
    }

    public void Dispose()
    {
        // An IOException while deleting is swallowed, so leftover files do not fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
