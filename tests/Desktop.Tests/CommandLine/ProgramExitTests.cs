/*
 * Starts the desktop program as a separate process and checks the runs that end before any match:
 * help, bad options and a missing display. Each test takes the same path: start, wait for the
 * exit, then compare the exit code and the captured output and error text. The process is held in
 * a using declaration, so it is disposed even when an assertion throws.
 */
using RuvevEzarKicking.Desktop.Tests.Window;

namespace RuvevEzarKicking.Desktop.Tests.CommandLine;

/// <summary>The real program's answers to --help and to bad arguments; neither needs a display.</summary>
public sealed class ProgramExitTests
{
    /// <summary>
    /// An upper bound and not an expected duration: a program that hangs fails the WaitForExit
    /// assertion instead of stalling the test run.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--size wide", "error: --size needs WIDTHxHEIGHT in pixels such as 540x960, not 'wide'")]
    [InlineData("--fullscreen", "error: unknown option '--fullscreen' (see --help)")]
    public void Bad_argument_exits_2_with_one_error_line_and_opens_no_window(string line, string expected)
    {
        // Splitting at each space turns "--size wide" into two arguments, so an argument that
        // itself holds a space cannot be written in these rows.
        using var program = DesktopProcess.Start(null, line.Split(' '));
        Assert.True(program.WaitForExit(Generous));
        Assert.Equal(2, program.ExitCode);
        // Exact equality, line ending included, also rules out a second line such as a stack trace
        // or usage text.
        Assert.Equal(expected + Environment.NewLine, program.Errors);
        Assert.Equal("", program.Output);
    }

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(null, "wayland-7", "DISPLAY is not set (under Wayland the window needs Xwayland)")]
    [InlineData(":4711", null, "the X server of DISPLAY=:4711 does not answer")]
    public void Without_a_display_the_window_run_exits_2_with_one_line_and_touches_nothing(string? display, string? wayland, string reason)
    {
        // Only the path is made here, with a fresh GUID, so if the folder exists at the end the
        // program created it.
        var data = Path.Combine(Path.GetTempPath(), $"rk-nodisplay-{Guid.NewGuid():N}");
        using var program = DesktopProcess.Start(display, new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = wayland },
            "--data-dir", data, "--frames", "1");
        Assert.True(program.WaitForExit(Generous));
        Assert.True(program.ExitCode == 2, program.Describe());
        Assert.Equal($"error: no display: {reason}; use --headless or run under Xvfb" + Environment.NewLine, program.Errors);
        Assert.Equal("", program.Output);
        Assert.False(Directory.Exists(data), "a refused run made the data folder");
    }

    [Fact]
    public void Help_exits_0_and_prints_the_options()
    {
        using var program = DesktopProcess.Start(null, "--help");
        Assert.True(program.WaitForExit(Generous));
        Assert.Equal(0, program.ExitCode);
        Assert.Contains("Usage:", program.Output);
        Assert.Contains("RuvevEzarKicking.Desktop [options]", program.Output);
        Assert.Contains("--size <WxH>", program.Output);
        Assert.Equal("", program.Errors);
    }
}
