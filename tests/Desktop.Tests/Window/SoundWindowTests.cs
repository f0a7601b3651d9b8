/*
 * Runs the desktop program as a separate process whose ALSA default device is the null one, then
 * judges it by its exit code, its output and the game.log in its data folder. Both tests launch
 * through Start, which skips them when there is no display. The focus test drives the window with
 * Tool and Run and calls WaitFor between steps, so each step begins only after the log shows the
 * one before. xunit makes a new instance for each test, so the folder and the list of processes
 * are not shared between them.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// The window with a sound device: ALSA's null device stands in for a sound card, so the stream the
/// game mixes into is really opened and fed. Focus is taken away and given back with xdotool.
/// </summary>
[Collection("Window")]
public sealed partial class SoundWindowTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-sound-").FullName;
    private readonly List<DesktopProcess> _started = [];

    private string Data => Path.Combine(_folder, "data");
    /// <summary>
    /// Each access reads the file again, so a polling loop or an assertion sees what has been
    /// written so far; before the file exists this is an empty string.
    /// </summary>
    private string Log => SharedFile.ReadWholeLines(Path.Combine(Data, "game.log"));

    private DesktopProcess Start(params string[] args)
    {
        Skip.If(display.Display is null, display.SkipReason);
        var config = Path.Combine(_folder, "alsa-null.conf");
        // Makes ALSA's null plugin the default device: it takes samples and discards them, so no
        // card is needed.
        File.WriteAllText(config, "pcm.!default { type null }\n");
        var process = DesktopProcess.Start(display.Display,
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config },
            ["--data-dir", Data, "--size", "540x960", .. args]);
        _started.Add(process);
        return process;
    }

    /// <summary>
    /// The peak may read -Infinity, the decibel value of pure silence, so a silent mix still
    /// matches.
    /// </summary>
    [GeneratedRegex(@"Sound: (\d+) periods of 2048 frames at 48000 Hz mixed, peak (-?[\d.]+|-Infinity) dBFS, limiter on ([\d.]+)% of frames")]
    private static partial Regex SoundLine();

    [SkippableFact]
    public void The_mix_goes_to_the_device_through_one_stream_without_a_stream_warning()
    {
        using var program = Start("--frames", "240");
        Assert.True(program.WaitForExit(Generous), "the program did not finish its frames\n" + program.Describe());
        // Comes before the exit code is checked, so a machine that cannot open the null device
        // reports a skip and not a failure.
        Skip.If(program.Errors.Contains("no sound device"), "ALSA's null device could not be opened here");
        Assert.True(program.ExitCode == 0, program.Describe());

        var line = SoundLine().Match(Log);
        Assert.True(line.Success, "no mixing report in the log\n" + Log);
        // Two periods are 4096 frames, about 85 ms at 48000 Hz: one period alone would not show
        // that the device keeps asking for more.
        Assert.True(int.Parse(line.Groups[1].Value) >= 2, line.Value);
        Assert.DoesNotContain("STREAM:", program.Output + program.Errors);
        Assert.DoesNotContain("no sound stream", program.Errors);
    }

    [SkippableFact]
    public void Out_of_focus_the_game_pauses_once_and_with_focus_back_resumes_once()
    {
        Skip.IfNot(ExternalTool.IsInstalled("xdotool"), "xdotool is not installed: no way to move the focus");
        Skip.IfNot(ExternalTool.IsInstalled("xwininfo"), "xwininfo is not installed: no way to find the root window");
        using var program = Start();
        // With --all a window must match both the process id and the name; --sync waits until one
        // does. The ids come one to a line and the first is used.
        var window = Tool("search", "--sync", "--all", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "RuvevEzar Kicking")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        var root = Regex.Match(Run("xwininfo", "-root"), @"Window id: (0x[0-9a-f]+)").Groups[1].Value;
        WaitFor("Embedded services on");
        Tool("windowfocus", "--sync", window);

        Tool("windowfocus", "--sync", root);
        // Each change of focus waits for its log line before the next, or focus could be back
        // before the game had noticed the loss.
        WaitFor("Pause : True");
        Tool("windowfocus", "--sync", window);
        WaitFor("Pause : False");
        Tool("key", "Escape");

        Assert.True(program.WaitForExit(Generous), "Escape did not end the program\n" + program.Describe());
        // Counted after the program has ended, so a second pause or resume written late is caught
        // too.
        Assert.Single(Regex.Matches(Log, "Pause : True"));
        Assert.Single(Regex.Matches(Log, "Pause : False"));
        Assert.True(Log.IndexOf("Pause : True", StringComparison.Ordinal) < Log.IndexOf("Pause : False", StringComparison.Ordinal));
    }

    private void WaitFor(string text)
    {
        var clock = Stopwatch.StartNew();
        while (!Log.Contains(text, StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < Generous, $"\"{text}\" never reached the log\n{Log}");
            Thread.Sleep(50);
        }
    }

    private string Tool(params string[] args) => Run("xdotool", args);

    private string Run(string tool, params string[] args)
    {
        var (code, output, errors) = ExternalTool.Run(tool, args, display.Display, Generous);
        Assert.True(code == 0, $"{tool} {string.Join(' ', args)} failed: {errors}");
        return output;
    }

    public void Dispose()
    {
        // A process that a test holds with using is disposed a second time here, so its Dispose
        // has to bear two calls. The processes go first because they write into the folder deleted
        // next.
        foreach (var p in _started) p.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
