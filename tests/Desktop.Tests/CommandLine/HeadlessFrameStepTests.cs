/*
 * Parses a headless command line, builds the game in this process and lets HeadlessLoop run the
 * requested number of frames. The scene clock read afterwards shows whether --fps reached the loop
 * as the time step.
 */
using RuvevEzarKicking.Desktop.App;
using RuvevEzarKicking.Desktop.CommandLine;

namespace RuvevEzarKicking.Desktop.Tests.CommandLine;

/// <summary>--fps sets the game time each headless frame advances.</summary>
public sealed class HeadlessFrameStepTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-fps-").FullName;

    [Theory]
    [InlineData("--fps 30 --frames 30", 30, 30)]
    [InlineData("--frames 60", 60, 60)]
    [InlineData("--fps=240 --frames 120", 240, 120)]
    public void Each_headless_frame_advances_one_over_fps_seconds(string line, int fps, int frames)
    {
        // The spread puts the row's arguments after the two fixed switches; --headless has to be
        // there because --fps is refused without it.
        Assert.True(DesktopCommandLine.TryParse(["--headless", "--no-embedded-services", .. line.Split(' ')],
            TextWriter.Null, TextWriter.Null, out var options, out _));
        // nothing answers here: the game waits on its loading screen, which is all these frames need
        var settings = new BuildSettings { defaultConfigUrl = "http://127.0.0.1:1/shared/Orrin/ruvevezar/config.json" };
        using var app = GameApp.Create(new GameAppOptions { DataFolder = _folder, Settings = settings, Seed = 1 });
        var hooks = new FrameHooks(new MatchReporter(TextWriter.Null), options.Matches, bot: null);

        Assert.Equal(0, new HeadlessLoop(app, hooks, options.Realtime, options.Frames, options.FrameStep).Run());

        var clock = app.Scene.Clock;
        Assert.Equal(frames, clock.FrameCount);
        Assert.Equal(1f / fps, clock.UnscaledDeltaTime);
        // The step must match exactly, but the sum of many steps is compared to four decimals: 30
        // frames at 30 fps give 1 second, 120 frames at 240 fps give 0.5.
        Assert.Equal(frames / (double)fps, clock.UnscaledTimeAsDouble, 4);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
