using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// The real program in its window, driven as a person would with xdotool and photographed with
/// ImageMagick. Every wait polls what the game reports (its log, the host bridge's analytics, the
/// window's pixels) until it shows what is waited for; the time limit is only there to fail a test
/// that would otherwise hang, and nothing assumes how long a step takes.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public static readonly TimeSpan Generous = TimeSpan.FromMinutes(2);

    private readonly string? _display;
    private readonly string _shots;

    public DesktopProcess Program { get; }
    public string Id { get; }
    public string DataFolder { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    private GameWindow(string? display, string folder, DesktopProcess program, string id, int width, int height)
    {
        _display = display;
        _shots = folder;
        DataFolder = Path.Combine(folder, "data");
        Program = program;
        Id = id;
        Width = width;
        Height = height;
    }

    /// <summary>Starts the program with its data under <paramref name="folder"/> and waits for its window.</summary>
    public static GameWindow Start(string? display, string folder, int width, int height,
        IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        // Made here so that the waits can watch it from the start.
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        var program = DesktopProcess.Start(display, environment,
            ["--data-dir", Path.Combine(folder, "data"), "--size", $"{width}x{height}", .. args]);
        try
        {
            // --all: the window must be both this program's and the game's, not either.
            var search = ExternalTool.Run("xdotool",
                ["search", "--sync", "--all", "--onlyvisible", "--pid", program.Id.ToString(), "--name", RuvevEzarKicking.Desktop.Backend.DesktopWindow.Title],
                display, Generous);
            Assert.True(search.ExitCode == 0, $"the window did not appear: {search.Errors}\n{program.Describe()}");
            return new GameWindow(display, folder, program, search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim(), width, height);
        }
        catch
        {
            program.Dispose();
            throw;
        }
    }

    public string LogFile => Path.Combine(DataFolder, "game.log");

    /// <summary>How often <paramref name="text"/> occurs in the whole lines of the game's log so far.</summary>
    public int Count(string text) => Regex.Matches(SharedFile.ReadWholeLines(LogFile), Regex.Escape(text)).Count;

    /// <summary>
    /// Waits until <paramref name="done"/> holds, looking again whenever the program writes to its
    /// data folder; fails, saying <paramref name="what"/> never happened, when the program ends
    /// first or the time runs out.
    /// </summary>
    public void WaitForReport(Func<bool> done, string what, TimeSpan? timeout = null)
    {
        using var changed = new AutoResetEvent(false);
        using var watcher = new FileSystemWatcher(DataFolder) { IncludeSubdirectories = false };
        watcher.Changed += (_, _) => changed.Set();
        watcher.Created += (_, _) => changed.Set();
        // a lost event must not leave the wait asleep
        watcher.Error += (_, _) => changed.Set();
        watcher.EnableRaisingEvents = true;
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.False(Program.HasExited, $"the program ended while waiting for {what}\n{Program.Describe()}");
            var left = (timeout ?? Generous) - clock.Elapsed;
            Assert.True(left > TimeSpan.Zero, $"{what} never happened\n{Program.Describe()}");
            WaitHandle.WaitAny([changed, Program.Exited], left);
        }
    }

    /// <summary>Waits until the host bridge has reported the start of <paramref name="page"/>.</summary>
    public void WaitForPage(string page, TimeSpan? timeout = null) =>
        WaitForReport(() => PageStarted(page), $"the page {page}", timeout);

    private bool PageStarted(string page)
    {
        foreach (var line in SharedFile.ReadWholeLines(Path.Combine(DataFolder, "analytics.jsonl")).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var e = JsonDocument.Parse(line);
            if (e.RootElement.GetProperty("intent").GetString() == "startPageView" &&
                e.RootElement.GetProperty("resourceMajor").GetString() == page) return true;
        }
        return false;
    }

    /// <summary>Waits until the log holds <paramref name="text"/> at least <paramref name="count"/> times.</summary>
    public void WaitForLog(string text, int count = 1, TimeSpan? timeout = null) =>
        WaitForReport(() => Count(text) >= count, $"'{text}' in the log {count} times", timeout);

    /// <summary>Asks for a new window size; the pictures after it are of that size.</summary>
    public void Resize(int width, int height)
    {
        Tool("windowsize", Id, width.ToString(), height.ToString());
        (Width, Height) = (width, height);
    }

    /// <summary>A photograph of the window, kept as <paramref name="name"/>.png.</summary>
    public Picture Shot(string name) => Shot(name, exactSize: true);

    private Picture Shot(string name, bool exactSize)
    {
        var file = Path.Combine(_shots, name + ".png");
        var result = ExternalTool.Run("import", ["-window", Id, file], _display, Generous);
        Assert.True(result.ExitCode == 0, $"import failed: {result.Errors}\n{Program.Describe()}");
        var picture = Picture.Load(file);
        if (exactSize) Assert.Equal((Width, Height), (picture.Width, picture.Height));
        return picture;
    }

    /// <summary>
    /// Photographs the window until <paramref name="missing"/> finds nothing missing (it returns
    /// null) and returns that picture; fails with what the last picture still lacked. A screen
    /// that covers the whole window stands still once shown: with <paramref name="still"/> the
    /// picture must also be the same as the one before it, so that no fade is under way.
    /// </summary>
    public Picture WaitForPicture(string name, Func<Picture, string?> missing, TimeSpan? timeout = null, bool still = false)
    {
        var clock = Stopwatch.StartNew();
        Picture? previous = null;
        while (true)
        {
            var picture = Shot(name, exactSize: false);
            var lacking = (picture.Width, picture.Height) != (Width, Height) ? $"the window is {picture.Width}x{picture.Height}, not {Width}x{Height}"
                : picture.DistinctColours() <= 50 ? "the window is blank"
                : missing(picture) ?? (still && !picture.SameAs(previous) ? "the screen is still changing" : null);
            if (lacking is null) return picture;
            Assert.False(Program.HasExited, $"the program ended while waiting for the {name} picture ({lacking})\n{Program.Describe()}");
            Assert.True(clock.Elapsed < (timeout ?? Generous), $"the {name} picture never came: {lacking}\n{Program.Describe()}");
            previous = picture;
        }
    }

    /// <summary>
    /// Waits until the window shows a frame that read every input sent so far, and returns its
    /// picture. A picture that differs from the one before proves a frame shown after the earlier
    /// picture was taken; the frame after that one read its input later still, so the third of
    /// three pictures that each differ in <paramref name="changing"/> shows such a frame. Something
    /// there must keep changing on its own, such as a focused field's blinking caret.
    /// </summary>
    public Picture WaitForFrameAfterInput(string name, WindowRect changing)
    {
        var last = Shot(name);
        var changes = 0;
        return WaitForPicture(name, p =>
        {
            if (!p.SameAs(last, changing)) (changes, last) = (changes + 1, p);
            return changes >= 2 ? null : $"{changing} has not changed twice";
        });
    }

    /// <summary>
    /// Presses and releases the middle of a control. The button is held until the window shows
    /// the control's pressed look, so the game has seen the press before the release comes; a
    /// press and release inside one frame would be lost.
    /// </summary>
    public void Click(WindowRect control, string name)
    {
        var (x, y) = control.Centre;
        Tool("mousemove", "--window", Id, x.ToString(), y.ToString());
        var before = Shot(name + "-before-press");
        Tool("mousedown", "1");
        try
        {
            WaitForPicture(name + "-pressed", p => Pressed(before, p, control) ? null : $"{name} does not look pressed");
        }
        finally
        {
            Tool("mouseup", "1");
        }
    }

    // A pressed control is tinted darker: most of its visible pixels lose well over a tenth of their
    // brightness, more than hovering takes away. Its label keeps its colour.
    private static bool Pressed(Picture before, Picture after, WindowRect control)
    {
        int seen = 0, darker = 0;
        for (var y = control.Y; y < control.Y + control.Height; y++)
            for (var x = control.X; x < control.X + control.Width; x++)
            {
                var was = Brightness(before.At(x, y));
                if (was < 24) continue;
                seen++;
                if (Brightness(after.At(x, y)) <= was * 0.88) darker++;
            }
        return seen > 0 && darker >= seen * 0.4;
    }

    private static double Brightness((int R, int G, int B) p) => (p.R + p.G + p.B) / 3.0;

    /// <summary>Types into the focused field.</summary>
    public void Type(string text) => Tool("type", text);

    /// <summary>Focuses the window and presses <paramref name="key"/>.</summary>
    public void Key(string key)
    {
        Tool("windowfocus", "--sync", Id);
        Tool("key", key);
    }

    public string Tool(params string[] args)
    {
        var result = ExternalTool.Run("xdotool", args, _display, Generous);
        Assert.True(result.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {result.Errors}\n{Program.Describe()}");
        return result.Output;
    }

    public void Dispose() => Program.Dispose();
}
