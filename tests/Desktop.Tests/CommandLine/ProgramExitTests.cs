using RuvevEzarKicking.Desktop.Tests.Window;

namespace RuvevEzarKicking.Desktop.Tests.CommandLine;

/// <summary>The real program's answers to --help and to bad arguments; neither needs a display.</summary>
public sealed class ProgramExitTests
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--size wide", "error: --size needs WIDTHxHEIGHT in pixels such as 540x960, not 'wide'")]
    [InlineData("--fullscreen", "error: unknown option '--fullscreen' (see --help)")]
    public void Bad_argument_exits_2_with_one_error_line_and_opens_no_window(string line, string expected)
    {
        using var program = DesktopProcess.Start(null, line.Split(' '));
        Assert.True(program.WaitForExit(Generous));
        Assert.Equal(2, program.ExitCode);
        Assert.Equal(expected + Environment.NewLine, program.Errors);
        Assert.Equal("", program.Output);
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
