using RuvevEzarKicking.Desktop.Tests.Window;

namespace RuvevEzarKicking.Desktop.Tests.CommandLine;

/// <summary>The real program's answers to --help and to bad arguments; neither needs a display.</summary>
public sealed class ProgramExitTests
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    [Fact]
    public void Bad_argument_exits_2_with_a_message_and_opens_no_window()
    {
        using var program = DesktopProcess.Start(null, "--size", "wide");
        Assert.True(program.WaitForExit(Generous));
        Assert.Equal(2, program.ExitCode);
        Assert.Contains("--size", program.Errors);
    }

    [Fact]
    public void Help_exits_0_and_prints_the_options()
    {
        using var program = DesktopProcess.Start(null, "--help");
        Assert.True(program.WaitForExit(Generous));
        Assert.Equal(0, program.ExitCode);
        Assert.Contains("--size WxH", program.Output);
    }
}
