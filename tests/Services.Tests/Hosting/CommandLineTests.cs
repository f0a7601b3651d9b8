using System.Diagnostics;
using RuvevEzarKicking.Services.Hosting;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>The standalone services' command line.</summary>
public sealed class CommandLineTests
{
    private static readonly string[] OptionNames =
        ["--urls", "--public-url", "--data-dir", "--db", "--signing-key-file", "--admin-token-file", "--ticket", "--quiet", "--help"];

    private sealed record Outcome(bool Run, ServicesOptions? Options, int ExitCode, string Output, string Error);

    private static Outcome Parse(string line)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var run = CommandLine.TryParse(line.Length == 0 ? [] : line.Split(' '), output, error, out var options, out var code);
        return new Outcome(run, options, code, output.ToString(), error.ToString());
    }

    private static string Describe(ServicesOptions o) => string.Join(' ', new[]
    {
        $"urls={o.Urls}",
        o.PublicUrl is null ? null : $"public-url={o.PublicUrl}",
        $"data-dir={o.DataDir}",
        o.Db is null ? null : $"db={o.Db}",
        o.SigningKeyFile is null ? null : $"key-file={o.SigningKeyFile}",
        o.Tickets.Count == 0 ? null : $"tickets={string.Join(',', o.Tickets)}",
        o.QuietLogging ? "quiet" : null,
    }.Where(p => p is not null));

    [Theory]
    [InlineData("", "urls=http://127.0.0.1:5080 data-dir=data")]
    [InlineData("--urls http://127.0.0.1:0;http://[::1]:0", "urls=http://127.0.0.1:0;http://[::1]:0 data-dir=data")]
    [InlineData("--urls=http://*:5080", "urls=http://*:5080 data-dir=data")]
    [InlineData("--public-url https://games.example.org/ --quiet", "urls=http://127.0.0.1:5080 public-url=https://games.example.org/ data-dir=data quiet")]
    [InlineData("--data-dir /srv/scores --db sqlite:/srv/scores/x.db", "urls=http://127.0.0.1:5080 data-dir=/srv/scores db=sqlite:/srv/scores/x.db")]
    [InlineData("--db=Host=127.0.0.1;Username=games", "urls=http://127.0.0.1:5080 data-dir=data db=Host=127.0.0.1;Username=games")]
    [InlineData("--signing-key-file key.txt", "urls=http://127.0.0.1:5080 data-dir=data key-file=key.txt")]
    [InlineData("--ticket a --ticket=b --ticket a", "urls=http://127.0.0.1:5080 data-dir=data tickets=a,b,a")]
    public void An_accepted_line_sets_exactly_what_it_names(string line, string expected)
    {
        var outcome = Parse(line);
        Assert.True(outcome.Run, outcome.Error);
        Assert.Equal(expected, Describe(outcome.Options!));
        Assert.Equal("", outcome.Output + outcome.Error);
    }

    [Theory]
    [InlineData("--urls", "--urls needs a value")]
    [InlineData("--urls ftp://127.0.0.1:21", "--urls needs http:// or https:// addresses, ';'-separated, not 'ftp://127.0.0.1:21'")]
    [InlineData("--urls http://127.0.0.1:1;127.0.0.1:2", "--urls needs http:// or https:// addresses, ';'-separated, not 'http://127.0.0.1:1;127.0.0.1:2'")]
    [InlineData("--urls ;", "--urls needs http:// or https:// addresses, ';'-separated, not ';'")]
    [InlineData("--urls http://127.0.0.1:1 --urls http://127.0.0.1:2", "--urls is given more than once")]
    [InlineData("--public-url games.example.org", "--public-url needs an absolute http:// or https:// address, not 'games.example.org'")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--db --quiet", "--db needs a value")]
    [InlineData("--ticket a --ticket", "--ticket needs a value")]
    [InlineData("--ticket=", "--ticket needs a value")]
    [InlineData("--quiet --quiet", "--quiet is given more than once")]
    [InlineData("--quiet=yes", "--quiet takes no value, not 'yes'")]
    [InlineData("--port 5080", "unknown option '--port' (see --help)")]
    [InlineData("--version", "unknown option '--version' (see --help)")]
    [InlineData("serve", "unexpected argument 'serve' (see --help)")]
    [InlineData("@args.txt", "unexpected argument '@args.txt' (see --help)")]
    public void A_refused_line_is_one_error_line_and_exit_code_2(string line, string reason)
    {
        var outcome = Parse(line);
        Assert.False(outcome.Run);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal("error: " + reason + Environment.NewLine, outcome.Error);
        Assert.Equal("", outcome.Output);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--quiet --help --port 1")]
    public void Help_lists_every_option_and_exits_0(string line)
    {
        var outcome = Parse(line);
        Assert.False(outcome.Run);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Equal("", outcome.Error);
        Assert.Contains("RuvevEzarKicking.Services [options]", outcome.Output);
        foreach (var name in OptionNames)
            Assert.Matches($@"(?m)^  (-h, )?{name}\b", outcome.Output);
        Assert.Equal(OptionNames.Order(), CommandLine.Create().Options.Select(o => o.Name).Order());
    }

    [Theory]
    [InlineData("--urls", 2, "error: --urls needs a value")]
    [InlineData("--help", 0, "")]
    public async Task The_program_exits_with_the_code_and_no_more_than_the_one_line(string line, int exitCode, string errorLine)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RuvevEzarKicking.Services.dll"));
        foreach (var arg in line.Split(' ')) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(exitCode, process.ExitCode);
        Assert.Equal(errorLine.Length == 0 ? "" : errorLine + Environment.NewLine, await error);
        if (exitCode == 0) Assert.Contains("--signing-key-file <FILE>", await output);
        else Assert.Equal("", await output);
    }
}
