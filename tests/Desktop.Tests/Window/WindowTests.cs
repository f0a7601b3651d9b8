/*
 * Starts the desktop program as a separate process and checks it from outside: the picture it
 * saves of its early frames, and how it ends when Escape is pressed. Start gives it a data folder
 * inside the test's own temporary folder and remembers the process for Dispose. The first test
 * lets the program end by itself after a set number of frames, while the second finds the window
 * and sends it a key with xdotool.
 */
namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, so they do not take the
/// focus from one another's windows.
/// </summary>
[Collection("Window")]
public sealed class WindowTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-desktop-").FullName;
    private readonly List<DesktopProcess> _started = [];

    /// <summary>
    /// Skips the calling test when there is no display; the given arguments follow the data
    /// folder's.
    /// </summary>
    private DesktopProcess Start(params string[] args)
    {
        Skip.If(display.Display is null, display.SkipReason);
        var process = DesktopProcess.Start(display.Display, ["--data-dir", Path.Combine(_folder, "data"), .. args]);
        _started.Add(process);
        return process;
    }

    [SkippableFact]
    public void The_first_frames_show_the_loading_screen()
    {
        var file = Path.Combine(_folder, "first.png");
        // The program ends by itself after three frames, so the saved picture can be read once it
        // has exited.
        using var program = Start("--size", "540x960", "--screenshot", file, "--frames", "3");
        Assert.True(program.WaitForExit(Generous), "the program did not finish its frames\n" + program.Describe());
        Assert.True(program.ExitCode == 0, program.Describe());

        var picture = Picture.Load(file);
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        // The club's blue, darkening to night at the foot, fills the screen; the gold title sits in its upper half.
        int night = 0, total = 0, gold = 0;
        // Every third pixel each way gives 180 by 320, or 57600 samples, so more than 28800 must
        // be blue.
        for (var y = 0; y < picture.Height; y += 3)
            for (var x = 0; x < picture.Width; x += 3, total++)
            {
                var (r, g, b) = picture.At(x, y);
                // Dark, with blue clearly leading: (10, 40, 110) counts, while a dark grey such as
                // (30, 30, 30) does not, since its blue is not 20 above its red.
                if (r < 40 && g < 80 && b < 160 && b > r + 20 && b > g) night++;
                if (y < picture.Height / 2 && r > 170 && g > 120 && b < 90) gold++;
            }
        Assert.True(night > total / 2, $"only {night} of {total} samples are the loading screen's club blue");
        Assert.True(gold > 50, $"the gold title is missing ({gold} samples)");
    }

    [SkippableFact]
    public void Escape_ends_the_program_at_once_with_success()
    {
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to press a key in the window");
        using var program = Start("--size", "540x960");

        var search = ExternalTool.Run("xdotool",
            ["search", "--sync", "--all", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "RuvevEzar Kicking"],
            display.Display, Generous);
        Assert.True(search.ExitCode == 0, $"the window did not appear: {search.Errors}\n{program.Describe()}");
        var window = search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        // Makes sure that the exit seen later follows the key press and is not an earlier end of
        // the program.
        Assert.False(program.HasExited, "the program ended before Escape\n" + program.Describe());

        // The key is sent without naming a window, so it goes to whichever has the focus; the
        // game's must have it first.
        Assert.Equal(0, ExternalTool.Run("xdotool", ["windowfocus", "--sync", window], display.Display, Generous).ExitCode);
        Assert.Equal(0, ExternalTool.Run("xdotool", ["key", "Escape"], display.Display, Generous).ExitCode);

        Assert.True(program.WaitForExit(Generous), "Escape did not end the program\n" + program.Describe());
        Assert.True(program.ExitCode == 0, program.Describe());
    }

    private sealed record Run(int Start, int Width)
    {
        public double Centre => Start + (Width - 1) / 2.0;
        public override string ToString() => $"{Start}..{Start + Width - 1}";
    }

    private static List<Run> Runs(List<int> columns)
    {
        var runs = new List<Run>();
        foreach (var x in columns)
        {
            if (runs.Count > 0 && runs[^1].Start + runs[^1].Width == x)
                runs[^1] = runs[^1] with { Width = runs[^1].Width + 1 };
            else
                runs.Add(new Run(x, 1));
        }
        return runs;
    }

    public void Dispose()
    {
        // Processes held with using are disposed again here. They go before the folder, where
        // their data lies.
        foreach (var p in _started) p.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
