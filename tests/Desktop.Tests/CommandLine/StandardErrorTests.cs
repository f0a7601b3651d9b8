/*
 * Plays one seeded headless bot match and compares what reached standard error with what was
 * written to game.log. The log is parsed into entries, those the terminal should show are selected
 * and formatted as the terminal does, and the resulting lines are compared with the captured ones.
 * With --verbose every entry counts; without it, info entries drop out except the two that name
 * the service address and the data folder.
 */
using System.Text.RegularExpressions;
using RuvevEzarKicking.Desktop.Tests.Window;

namespace RuvevEzarKicking.Desktop.Tests.CommandLine;

/// <summary>What a headless bot run shows on the terminal, against what it keeps in game.log.</summary>
public sealed partial class StandardErrorTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-terminal-").FullName;

    /// <summary>
    /// Level is the letter from the stamp and Text the message without it, continuation lines
    /// joined by "\n". Being a record, entries compare by value, which the filter in the test
    /// relies on.
    /// </summary>
    private sealed record Entry(char Level, string Text);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standard_error_shows_warnings_errors_and_where_things_are_and_everything_with_verbose(bool verbose)
    {
        string[] args = ["--headless", "--data-dir", _folder, "--autoplay", "--matches", "1", "--seed", "3",
            // the profile service refuses a post without a ticket: an error line on every run
            "--update-profile"];
        using var program = DesktopProcess.Start(null, verbose ? [.. args, "--verbose"] : args);
        Assert.True(program.WaitForExit(Generous), "the program did not finish\n" + program.Describe());
        Assert.True(program.ExitCode == 0, program.Describe());
        // The anchors make this the whole of standard output, so a log line that strays there
        // fails the test.
        Assert.Matches(@"^match 1 score=\d+ goals=\d+ kicks=\d+\r?\n$", program.Output);

        // game.log keeps every line whatever the terminal shows
        var logPath = Path.Combine(_folder, "game.log");
        var entries = Entries(File.ReadAllText(logPath));
        Assert.Contains(entries, e => e is { Level: 'I', Text: "Getting Config" });
        Assert.Contains(entries, e => e.Level == 'I' && e.Text.Contains("Reset Ball Pos", StringComparison.Ordinal));
        Assert.Contains(entries, e => e.Level == 'E' && e.Text.StartsWith("Profile nickname update failed: ", StringComparison.Ordinal));

        var services = Assert.Single(entries, e => e.Text.StartsWith("Embedded services on http://127.0.0.1:", StringComparison.Ordinal));
        var where = Assert.Single(entries, e => e.Text.StartsWith($"Data folder {_folder}; log {logPath}; configuration ", StringComparison.Ordinal));

        // An entry of several lines is split after formatting, so only its first line carries the
        // "error: " or "warning: " prefix. Both sides are sorted, which ignores the order of lines
        // but still counts duplicates.
        var expected = entries
            .Where(e => verbose || e.Level != 'I' || e == services || e == where)
            .SelectMany(e => Terminal(e).Split('\n'))
            .Order(StringComparer.Ordinal);
        // The final line ending is trimmed first, or Split would add an empty line that the
        // expected side lacks.
        var shown = program.Errors.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n').Order(StringComparer.Ordinal);
        Assert.Equal(expected, shown);
    }

    private static string Terminal(Entry e) => e.Level switch
    {
        'W' => "warning: " + e.Text,
        'E' => "error: " + e.Text,
        _ => e.Text,
    };

    // One entry per logged call; a message of several lines continues on the lines after its stamp.
    private static List<Entry> Entries(string log)
    {
        var entries = new List<Entry>();
        foreach (var line in log.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'))
        {
            var stamp = Stamp().Match(line);
            // A stamped line "... E failed" followed by "at x" becomes one entry with level E and
            // text "failed\nat x". The first line of the log must carry a stamp, since there is no
            // earlier entry to extend and the index would throw.
            if (stamp.Success) entries.Add(new Entry(stamp.Groups[1].Value[0], line[stamp.Length..]));
            else entries[^1] = entries[^1] with { Text = entries[^1].Text + "\n" + line };
        }
        return entries;
    }

    /// <summary>
    /// The trailing space belongs to the match, so cutting the line at the match length leaves just
    /// the message.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ([IWE]) ")]
    private static partial Regex Stamp();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
