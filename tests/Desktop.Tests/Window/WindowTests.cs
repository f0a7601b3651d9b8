namespace RuvevEzarKicking.Desktop.Tests.Window;

[Collection("Window")]
public sealed class WindowTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-desktop-").FullName;
    private readonly List<DesktopProcess> _started = [];

    private DesktopProcess Start(params string[] args)
    {
        Skip.If(display.Display is null, display.SkipReason);
        var process = DesktopProcess.Start(display.Display, ["--data-dir", Path.Combine(_folder, "data"), .. args]);
        _started.Add(process);
        return process;
    }

    [SkippableFact]
    public void Screenshot_shows_the_ground_the_posts_and_the_ball_on_the_right()
    {
        var file = Path.Combine(_folder, "first.png");
        using var program = Start("--size", "540x960", "--screenshot", file, "--frames", "3");
        Assert.True(program.WaitForExit(Generous), "the program did not finish its frames\n" + program.Describe());
        Assert.True(program.ExitCode == 0, program.Describe());

        var picture = Picture.Load(file);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 500, "the screenshot is nearly blank");

        // The bottom quarter is field, apart from the ball, its shadow and the lines.
        var green = 0;
        var total = 0;
        for (var y = picture.Height * 3 / 4; y < picture.Height; y += 2)
            for (var x = 0; x < picture.Width; x += 2, total++)
                if (picture.IsGreen(x, y)) green++;
        Assert.True(green > total * 8 / 10, $"only {green} of {total} ground samples are green");

        // High up, only the two uprights are white: one each side of the middle, evenly placed.
        var columns = new List<int>();
        for (var x = 0; x < picture.Width; x++)
        {
            var whiteRows = 0;
            var rows = 0;
            for (var y = picture.Height * 22 / 100; y < picture.Height * 30 / 100; y++, rows++)
                if (picture.IsWhite(x, y)) whiteRows++;
            if (whiteRows > rows * 9 / 10) columns.Add(x);
        }
        var runs = Runs(columns);
        Assert.True(runs.Count == 2, $"expected two upright posts, found white runs at [{string.Join(", ", runs)}]");
        var (left, right) = (runs[0], runs[1]);
        Assert.InRange(left.Centre, picture.Width * 0.15, picture.Width * 0.45);
        Assert.InRange(right.Centre, picture.Width * 0.55, picture.Width * 0.85);
        Assert.InRange((left.Centre + right.Centre) / 2, picture.Width * 0.47, picture.Width * 0.53);
        Assert.InRange(left.Width, 2, 20);

        // The ball is placed at +x in the game's world: it must be drawn right of the middle.
        long sumX = 0, count = 0;
        for (var y = picture.Height * 3 / 4; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++)
                if (picture.IsBallYellow(x, y)) { sumX += x; count++; }
        Assert.True(count > 200, $"the ball is missing ({count} yellow pixels)");
        Assert.True(sumX / count > picture.Width * 0.55, $"the ball is drawn at x={sumX / count}, not on the right");
    }

    [SkippableFact]
    public void Escape_ends_the_program_at_once_with_success()
    {
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to press a key in the window");
        using var program = Start("--size", "540x960");

        var search = ExternalTool.Run("xdotool",
            ["search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "RuvevEzar Kicking"],
            display.Display, Generous);
        Assert.True(search.ExitCode == 0, $"the window did not appear: {search.Errors}\n{program.Describe()}");
        var window = search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Assert.False(program.HasExited, "the program ended before Escape\n" + program.Describe());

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
        foreach (var p in _started) p.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
