/*
 * Runs the program headless on a temporary data folder and checks that a recorded match replays to
 * the same summary line. The main test plays one seeded bot match, keeps its line, finds the
 * single recording under "replays" and hands it to a second process. The other tests give --replay
 * a damaged or absent file and expect exit code 2 with a reason. xUnit makes a new instance for
 * each test case, so recordings of one case cannot be found by another.
 */
using System.Text.RegularExpressions;
using RuvevEzarKicking.Desktop.Tests.Window;

namespace RuvevEzarKicking.Desktop.Tests.CommandLine;

/// <summary>A match the program played is saved at full time, and --replay plays it back to the same line.</summary>
public sealed partial class ReplayRunTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-replay-").FullName;

    private DesktopProcess Run(params string[] args)
    {
        var program = DesktopProcess.Start(null, ["--headless", "--data-dir", _folder, .. args]);
        Assert.True(program.WaitForExit(Generous), "the program did not finish\n" + program.Describe());
        // The process has already exited here, so the caller can read its code and streams at
        // once, and it must dispose it.
        return program;
    }

    [Fact]
    public void A_saved_match_plays_back_to_the_score_and_kicks_it_was_played_to()
    {
        string played;
        using (var program = Run("--autoplay", "--matches", "1", "--seed", "9"))
        {
            Assert.True(program.ExitCode == 0, program.Describe());
            // A regex that finds nothing yields an empty string, so without the NotEmpty check two
            // runs that both lack the line would compare equal.
            played = MatchLine().Match(program.Output).Value;
            Assert.NotEmpty(played);
        }
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "replays"), "*.rvkr"));

        using var replay = Run("--replay", saved);
        Assert.True(replay.ExitCode == 0, replay.Describe());
        Assert.Equal(played, MatchLine().Match(replay.Output).Value);
    }

    [Theory]
    [InlineData("RVKR\u0001", "is not a usable match recording: The recording ends early.")]
    [InlineData("not a recording at all", "is not a usable match recording: Not a match recording.")]
    public void A_damaged_recording_exits_2_with_the_reason(string content, string reason)
    {
        var file = Path.Combine(_folder, "damaged.rvkr");
        File.WriteAllText(file, content);
        using var program = Run("--replay", file);
        Assert.Equal(2, program.ExitCode);
        Assert.Contains(reason, program.Errors);
    }

    [Fact]
    public void A_missing_recording_exits_2()
    {
        using var program = Run("--replay", Path.Combine(_folder, "none.rvkr"));
        Assert.Equal(2, program.ExitCode);
        Assert.Contains("cannot read", program.Errors);
    }

    [GeneratedRegex(@"match 1 score=\d+ goals=\d+ kicks=\d+")]
    private static partial Regex MatchLine();

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure; the folder then stays
        // behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
