/*
 * Pins down how the services' command line is read, what it prints and how the program exits.
 * Parse feeds one line to CommandLine.TryParse with string writers and a chosen environment key,
 * and packs the result into an Outcome; Describe turns accepted options into one text for
 * comparison. The last two tests start the built program as a process, to check its exit code, its
 * streams and a demo start. Expected errors are compared in full, so rewording one means changing
 * its rows here.
 */
using System.Diagnostics;
using RuvevEzarKicking.Services.Hosting;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>The standalone services' command line.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Must match CommandLine.Create().Options exactly: the help test compares both, so a new
    /// option fails there until it is listed here.
    /// </summary>
    private static readonly string[] OptionNames =
        ["--urls", "--public-url", "--data-dir", "--db", "--signing-key-file", "--demo", "--match-seconds", "--points-per-goal",
         "--score-posts-per-minute", "--profile-posts-per-minute", "--trusted-proxy", "--admin-token-file", "--ticket", "--quiet", "--verified-only", "--help"];

    /// <summary>A usable key in the environment, so that the lines about other things are accepted.</summary>
    private const string EnvironmentKey = "EnvironmentSigningKey-0123456789abcdefgh";

    /// <summary>
    /// Options may be null, and the tests read it after they have seen Run to be true.
    /// </summary>
    private sealed record Outcome(bool Run, ServicesOptions? Options, int ExitCode, string Output, string Error);

    /// <summary>
    /// The environment reaches TryParse through a function, so a test sets a key without touching
    /// the process's variables, and a different variable reads as unset. The line is split at
    /// single spaces, so no value in a row can contain one.
    /// </summary>
    private static Outcome Parse(string line, string? keyInEnvironment = EnvironmentKey)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // "".Split(' ') would give one empty argument, not none, hence the special case.
        var run = CommandLine.TryParse(line.Length == 0 ? [] : line.Split(' '), output, error, out var options, out var code,
            name => name == "RUVEVEZAR_SIGNING_KEY" ? keyInEnvironment : null);
        return new Outcome(run, options, code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Optional values still at their defaults, such as 10 posts per minute, are left out, so a row
    /// names little more than what its line changed. The demo key is shown as "demo", another key
    /// in full.
    /// </summary>
    private static string Describe(ServicesOptions o) => string.Join(' ', new[]
    {
        $"urls={o.Urls}",
        o.PublicUrl is null ? null : $"public-url={o.PublicUrl}",
        $"data-dir={o.DataDir}",
        o.Db is null ? null : $"db={o.Db}",
        o.SigningKeyFile is null ? null : $"key-file={o.SigningKeyFile}",
        o.MatchSeconds is null ? null : $"match-seconds={o.MatchSeconds}",
        o.PointsPerGoal is null ? null : $"points-per-goal={o.PointsPerGoal}",
        o.ScorePostsPerMinute == 10 ? null : $"score-posts={o.ScorePostsPerMinute}",
        o.ProfilePostsPerMinute == 10 ? null : $"profile-posts={o.ProfilePostsPerMinute}",
        o.TrustedProxies.Count == 0 ? null : $"proxies={string.Join(',', o.TrustedProxies)}",
        o.Tickets.Count == 0 ? null : $"tickets={string.Join(',', o.Tickets)}",
        o.QuietLogging ? "quiet" : null,
        o.SigningKey is null ? null : o.SigningKey == Contract.ScoreSigning.DemoKey ? "key=demo" : $"key={o.SigningKey}",
        o.AllowDemoKey ? "demo-allowed" : null,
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
    [InlineData("--match-seconds 90 --points-per-goal=3", "urls=http://127.0.0.1:5080 data-dir=data match-seconds=90 points-per-goal=3")]
    [InlineData("--points-per-goal 2147483647", "urls=http://127.0.0.1:5080 data-dir=data points-per-goal=2147483647")]
    [InlineData("--score-posts-per-minute 0 --profile-posts-per-minute=3", "urls=http://127.0.0.1:5080 data-dir=data score-posts=0 profile-posts=3")]
    [InlineData("--profile-posts-per-minute 0", "urls=http://127.0.0.1:5080 data-dir=data profile-posts=0")]
    [InlineData("--trusted-proxy 10.0.0.5 --trusted-proxy=fd00::5 --trusted-proxy ::ffff:192.0.2.1", "urls=http://127.0.0.1:5080 data-dir=data proxies=10.0.0.5,fd00::5,::ffff:192.0.2.1")]
    public void An_accepted_line_sets_exactly_what_it_names(string line, string expected)
    {
        // Runs without an environment key first, so a line with --signing-key-file shows that the
        // option alone is enough.
        var outcome = Parse(line, keyInEnvironment: null);
        if (!line.Contains("--signing-key-file", StringComparison.Ordinal))
        {
            // without a key of its own the line is refused; with the environment's key it runs on that
            outcome = Parse(line);
            expected += " key=" + EnvironmentKey;
        }
        Assert.True(outcome.Run, outcome.Error);
        Assert.Equal(expected, Describe(outcome.Options!));
        Assert.Equal("", outcome.Output + outcome.Error);
    }

    /// <summary>
    /// A key from the environment is trimmed at its ends but keeps its inner spaces. With a file
    /// option the environment's key is passed over and SigningKey stays null; the result then holds
    /// just the file's name.
    /// </summary>
    [Theory]
    [InlineData("--demo", null, "key=demo demo-allowed")]
    [InlineData("", "  " + EnvironmentKey + "\t", "key=" + EnvironmentKey)]
    [InlineData("--signing-key-file keys.txt", EnvironmentKey, "key-file=keys.txt")]
    [InlineData("--signing-key-file keys.txt", "", "key-file=keys.txt")]
    [InlineData("", "with spaces inside, 40 printable chars!!", "key=with spaces inside, 40 printable chars!!")]
    public void The_key_comes_from_the_file_else_the_environment_and_the_demo_key_only_when_asked(string line, string? environment, string expectedKey)
    {
        var outcome = Parse(line, environment);

        Assert.True(outcome.Run, outcome.Error);
        Assert.Equal("urls=http://127.0.0.1:5080 data-dir=data " + expectedKey, Describe(outcome.Options!));
    }

    /// <summary>
    /// A bad character is reported by its position, counted from 1: "EnvironmentSigningKey" has 21
    /// characters, so the tab after it is number 22. An empty variable counts as unset.
    /// </summary>
    [Theory]
    [InlineData("", null, "no signing key: give --signing-key-file FILE or set RUVEVEZAR_SIGNING_KEY (--demo runs with the public demo key)")]
    [InlineData("--quiet", "", "no signing key: give --signing-key-file FILE or set RUVEVEZAR_SIGNING_KEY (--demo runs with the public demo key)")]
    [InlineData("", "short", "RUVEVEZAR_SIGNING_KEY must be exactly 40 printable ASCII characters, not 5")]
    [InlineData("", EnvironmentKey + "x", "RUVEVEZAR_SIGNING_KEY must be exactly 40 printable ASCII characters, not 41")]
    [InlineData("", "EnvironmentSigningKey\t0123456789abcdefgh", "RUVEVEZAR_SIGNING_KEY must be 40 printable ASCII characters, and character 22 is not printable ASCII")]
    [InlineData("", "EnvironmentSigningKey-0123456789abcdéfgh", "RUVEVEZAR_SIGNING_KEY must be 40 printable ASCII characters, and character 37 is not printable ASCII")]
    [InlineData("--demo --signing-key-file keys.txt", null, "--demo signs with the public demo key; leave it out to use --signing-key-file")]
    [InlineData("--demo", EnvironmentKey, "--demo signs with the public demo key, yet RUVEVEZAR_SIGNING_KEY is set; unset it or leave out --demo")]
    [InlineData("--demo --demo", null, "--demo is given more than once")]
    [InlineData("--demo=yes", null, "--demo takes no value, not 'yes'")]
    public void A_start_without_a_usable_key_is_one_error_line_and_exit_code_2(string line, string? environment, string reason)
    {
        var outcome = Parse(line, environment);

        Assert.False(outcome.Run);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal("error: " + reason + Environment.NewLine, outcome.Error);
        // One row passes the usable key plus "x", so a message that echoed the rejected key would
        // be caught here.
        Assert.DoesNotContain(EnvironmentKey, outcome.Error.Replace("RUVEVEZAR_SIGNING_KEY", ""));
    }

    /// <summary>
    /// Parse supplies a usable key by default, so a missing key cannot be the reason in these rows.
    /// A word starting with "--" is not taken as a value (--db --quiet), but "-1" is, and then
    /// fails as a number. The address rows insist on full notation, though IPAddress.Parse would
    /// read both 10.1 and 167772161 as 10.0.0.1.
    /// </summary>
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
    [InlineData("--match-seconds 0", "--match-seconds needs a whole number of 1 or more, not '0'")]
    [InlineData("--match-seconds 1.5", "--match-seconds needs a whole number of 1 or more, not '1.5'")]
    [InlineData("--match-seconds +60", "--match-seconds needs a whole number of 1 or more, not '+60'")]
    [InlineData("--match-seconds 2147483648", "--match-seconds needs a whole number of 1 or more, not '2147483648'")]
    [InlineData("--match-seconds", "--match-seconds needs a value")]
    [InlineData("--points-per-goal -1", "--points-per-goal needs a whole number of 1 or more, not '-1'")]
    [InlineData("--score-posts-per-minute -1", "--score-posts-per-minute needs a whole number of 0 or more, not '-1'")]
    [InlineData("--score-posts-per-minute ten", "--score-posts-per-minute needs a whole number of 0 or more, not 'ten'")]
    [InlineData("--profile-posts-per-minute", "--profile-posts-per-minute needs a value")]
    [InlineData("--trusted-proxy", "--trusted-proxy needs a value")]
    [InlineData("--trusted-proxy localhost", "--trusted-proxy needs an IP address such as 10.0.0.5 or fd00::5, not 'localhost'")]
    [InlineData("--trusted-proxy 10.0.0.0/8", "--trusted-proxy needs an IP address such as 10.0.0.5 or fd00::5, not '10.0.0.0/8'")]
    [InlineData("--trusted-proxy 10.1", "--trusted-proxy needs an IP address such as 10.0.0.5 or fd00::5, not '10.1'")]
    [InlineData("--trusted-proxy 167772161", "--trusted-proxy needs an IP address such as 10.0.0.5 or fd00::5, not '167772161'")]
    [InlineData("--trusted-proxy 10.0.0.256", "--trusted-proxy needs an IP address such as 10.0.0.5 or fd00::5, not '10.0.0.256'")]
    [InlineData("--trusted-proxy 0x0a.0.0.5", "--trusted-proxy needs an IP address such as 10.0.0.5 or fd00::5, not '0x0a.0.0.5'")]
    [InlineData("--trusted-proxy 10.0.0.5:80", "--trusted-proxy needs an IP address such as 10.0.0.5 or fd00::5, not '10.0.0.5:80'")]
    [InlineData("--trusted-proxy [::1]", "--trusted-proxy needs an IP address such as 10.0.0.5 or fd00::5, not '[::1]'")]
    [InlineData("--trusted-proxy fe80::1%2", "--trusted-proxy needs an IP address such as 10.0.0.5 or fd00::5, not 'fe80::1%2'")]
    [InlineData("--trusted-proxy 10.0.0.5 --trusted-proxy", "--trusted-proxy needs a value")]
    [InlineData("--profile-posts-per-minute 1 --profile-posts-per-minute 1", "--profile-posts-per-minute is given more than once")]
    [InlineData("--points-per-goal 1 --points-per-goal 2", "--points-per-goal is given more than once")]
    [InlineData("--version", "unknown option '--version' (see --help)")]
    [InlineData("serve", "unexpected argument 'serve' (see --help)")]
    [InlineData("@args.txt", "unexpected argument '@args.txt' (see --help)")]
    public void A_refused_line_is_one_error_line_and_exit_code_2(string line, string reason)
    {
        var outcome = Parse(line);
        Assert.False(outcome.Run);
        Assert.Equal(2, outcome.ExitCode);
        // The expected text ends with the line break, so a second line of errors would fail the
        // comparison.
        Assert.Equal("error: " + reason + Environment.NewLine, outcome.Error);
        Assert.Equal("", outcome.Output);
    }

    /// <summary>
    /// Help wins over what else is on the line: --port is unknown, yet the third row still exits
    /// with 0. Run is false here too, as there is nothing to start.
    /// </summary>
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
        // Looks for the name at the start of a help line, after two spaces and perhaps "-h, "; the
        // word boundary keeps --db from matching a longer word.
        foreach (var name in OptionNames)
            Assert.Matches($@"(?m)^  (-h, )?{name}\b", outcome.Output);
        // Sorted on both sides, so the order of declaration does not matter but a missing or extra
        // option does.
        Assert.Equal(OptionNames.Order(), CommandLine.Create().Options.Select(o => o.Name).Order());
    }

    /// <summary>
    /// Runs the built program, because the exit code and streams of a real process are beyond what
    /// Parse can show.
    /// </summary>
    [Theory]
    [InlineData("--urls", 2, "error: --urls needs a value")]
    [InlineData("--quiet", 2, "error: no signing key: give --signing-key-file FILE or set RUVEVEZAR_SIGNING_KEY (--demo runs with the public demo key)")]
    [InlineData("--help", 0, "")]
    public async Task The_program_exits_with_the_code_and_no_more_than_the_one_line(string line, int exitCode, string errorLine)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A child inherits the tester's environment; with a usable key set there, the --quiet row
        // would start the server and not exit.
        start.Environment.Remove("RUVEVEZAR_SIGNING_KEY");
        // The services' DLL is expected beside the test assembly, and dotnet on the path.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RuvevEzarKicking.Services.dll"));
        foreach (var arg in line.Split(' ')) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a full pipe that nobody empties would block the child,
        // and the wait with it.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A program that hangs ends the wait with an OperationCanceledException after 60 seconds.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(exitCode, process.ExitCode);
        Assert.Equal(errorLine.Length == 0 ? "" : errorLine + Environment.NewLine, await error);
        // Help goes to standard output and errors to standard error, so the failing rows must
        // leave the output empty.
        if (exitCode == 0) Assert.Contains("--signing-key-file <FILE>", await output);
        else Assert.Equal("", await output);
    }

    [Fact]
    public async Task With_demo_the_program_says_so_in_one_line_and_starts()
    {
        // The default data directory is the relative "data"; a temporary one keeps the run's files
        // out of the working directory.
        var dataDir = Directory.CreateTempSubdirectory("ruvevezar-demo-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment.Remove("RUVEVEZAR_SIGNING_KEY");
        // Port 0 lets the system pick a free port, which is why the second line is compared by its
        // start. --quiet must not silence either of the two lines.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "RuvevEzarKicking.Services.dll"), "--demo",
                     "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--quiet" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // ReadLineAsync gives null when the stream ends, so a program that dies early fails
            // the comparison below and does not hang here.
            var first = await process.StandardOutput.ReadLineAsync(timeout.Token);
            var second = await process.StandardOutput.ReadLineAsync(timeout.Token);

            Assert.Equal(Program.DemoKeyLine, first);
            Assert.StartsWith("Configuration: http://127.0.0.1:", second);
            // The two lines alone would not show that the server stays up.
            Assert.False(process.HasExited);
        }
        finally
        {
            // The server would run on, so it is killed even when an assertion fails. Waiting
            // before the delete matters, since files still open can block it on Windows.
            process.Kill();
            await process.WaitForExitAsync();
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
