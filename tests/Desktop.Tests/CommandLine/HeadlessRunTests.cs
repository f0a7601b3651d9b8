/*
 * Starts the desktop program as a separate process and judges it by what it leaves behind: exit
 * code, standard output, standard error and the files in its data folder. Run adds --headless and
 * a temporary folder, waits for the process to end, and only then do the tests read the log,
 * preferences, analytics and score database. The generated patterns at the end pull addresses,
 * session ids and match results out of that text, so a changed log message can break a test here.
 * Dispose removes the folder after each test.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using RuvevEzarKicking.Desktop.Tests.Window;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Desktop.Tests.CommandLine;

/// <summary>The real program run with --headless: no display needed.</summary>
public sealed partial class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// An upper limit for a hung program, not an expected duration; the wait ends as soon as the
    /// process exits.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit creates a new instance for each test, so no test sees another's preferences, cache or
    /// scores.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-headless-").FullName;

    /// <summary>
    /// Returns only after the process has ended, so its files are complete when the caller opens
    /// them. The exit code is left unchecked because some callers expect 2. The caller disposes the
    /// result.
    /// </summary>
    private DesktopProcess Run(params string[] args)
    {
        var program = DesktopProcess.Start(null, ["--headless", "--data-dir", _folder, .. args]);
        Assert.True(program.WaitForExit(Generous), "the program did not finish\n" + program.Describe());
        return program;
    }

    [Fact]
    public void Starts_the_embedded_services_under_the_data_folder_and_points_the_configuration_at_them()
    {
        using var program = Run("--frames", "30");
        Assert.True(program.ExitCode == 0, program.Describe());

        var log = File.ReadAllText(Path.Combine(_folder, "game.log"));
        var address = ServicesLine().Match(log);
        Assert.True(address.Success, "no services line in the log:\n" + log);
        // The captured address ends in a slash, so appending the path directly gives the complete
        // configuration address.
        Assert.Contains($"configuration {address.Groups[1].Value}shared/Orrin/ruvevezar/config.json", log);
        Assert.True(File.Exists(Path.Combine(_folder, "services", "ruvevezar.db")), "the services' data is not under the data folder");
        // Standard output carries the match lines only.
        Assert.DoesNotContain("Embedded services", program.Output);
    }

    [Fact]
    public void Given_a_configuration_address_it_starts_no_services_and_uses_that_address()
    {
        // Also moves the log: with --log the text is read from other.log and not from the default
        // game.log.
        using var program = Run("--frames", "5", "--config-url", "http://127.0.0.1:9/c.json", "--log", Path.Combine(_folder, "other.log"));
        Assert.True(program.ExitCode == 0, program.Describe());
        var log = File.ReadAllText(Path.Combine(_folder, "other.log"));
        Assert.DoesNotContain("Embedded services", log);
        Assert.Contains("configuration http://127.0.0.1:9/c.json", log);
        // The missing folder is a second sign, besides the silent log, that no service was
        // started.
        Assert.False(Directory.Exists(Path.Combine(_folder, "services")));
    }

    [Fact]
    public void Preference_seeds_are_stored_as_the_host_would_store_them()
    {
        using var program = Run("--frames", "2", "--no-embedded-services",
            "--pref", "HighScore=12", "--pref", "isFirstTime=0", "--pref", "username=Kim", "--pref", "email=kim@example.org");
        Assert.True(program.ExitCode == 0, program.Describe());

        var store = PreferenceStore.InFolder(_folder);
        // The fallback of -1 differs from both seeded numbers. With a fallback of 0, the
        // isFirstTime check would pass even if nothing had been stored.
        Assert.Equal(12, store.GetInt("HighScore", -1));
        Assert.Equal(0, store.GetInt("isFirstTime", -1));
        Assert.Equal("Kim", store.GetString("username"));
        Assert.Equal("kim@example.org", store.GetString("email"));
    }

    [Theory]
    [InlineData("--pref HighScore=lots", "--pref HighScore needs a whole number")]
    [InlineData("--setting nope=1", "Unknown setting 'nope'")]
    [InlineData("--setting signingKey=short", "signingKey must be exactly 40 printable ASCII characters, not 5")]
    public void A_bad_seed_or_setting_exits_2_with_the_reason_and_changes_nothing(string line, string reason)
    {
        // A valid username seed goes in front of the bad argument. The preference file must still
        // not exist afterwards, so the whole line has to be checked before the first seed is
        // written. In the signingKey row, 'short' has 5 characters, which is the 5 in the message.
        using var program = Run(["--no-embedded-services", "--pref", "username=Kim", .. line.Split(' ')]);
        Assert.Equal(2, program.ExitCode);
        Assert.Contains(reason, program.Errors);
        Assert.False(File.Exists(Path.Combine(_folder, PreferenceStore.DefaultFileName)), "a refused run wrote preferences");
    }

    [Fact]
    public void An_unusable_data_folder_is_reported_and_the_game_plays_on()
    {
        // An ordinary file takes the place of the parent folder, so the data folder below it
        // cannot be created.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        // Started directly because Run would pass its own usable --data-dir.
        var program = DesktopProcess.Start(null, ["--headless", "--data-dir", Path.Combine(blocker, "data"), "--autoplay", "--matches", "1", "--seed", "5"]);
        using (program)
        {
            Assert.True(program.WaitForExit(Generous), "the program did not finish\n" + program.Describe());
            Assert.True(program.ExitCode == 0, program.Describe());
            Assert.Contains("cannot use the data folder", program.Errors);
            Assert.Single(MatchLine().Matches(program.Output));
        }
    }

    [Fact]
    public async Task The_bot_plays_three_matches_whose_scores_the_embedded_service_stores_then_leaves_through_the_host()
    {
        using var program = Run("--autoplay", "--matches", "3", "--seed", "7", "--host");
        Assert.True(program.ExitCode == 0, program.Describe());

        var lines = MatchLine().Matches(program.Output);
        Assert.True(lines.Count == 3, "expected three match lines:\n" + program.Describe());
        // The captured match numbers must come in printed order, which the comparison by index
        // further down relies on.
        Assert.Equal(["1", "2", "3"], lines.Select(m => m.Groups[1].Value));
        // At least one goal is required over the three matches, so the score checks below do not
        // rest on a bot that only ever misses.
        Assert.True(lines.Sum(m => int.Parse(m.Groups[3].Value)) > 0, "the bot never scored:\n" + program.Output);

        // every match's score is stored under the session id the game posted it with
        var log = File.ReadAllText(Path.Combine(_folder, "game.log"));
        // Post i is paired with match line i, so this depends on the log holding exactly one score
        // post per match, in playing order.
        var posts = ScorePost().Matches(log);
        Assert.Equal(3, posts.Count);
        // Opens the same database file the embedded service wrote; the program has exited by now,
        // so no further score can arrive.
        await using var store = new SqliteScoreStore(Path.Combine(_folder, "services", ScoreStoreFactory.DefaultFileName));
        Assert.Equal(3, await store.CountScoresAsync(CancellationToken.None));
        for (var i = 0; i < 3; i++)
        {
            var stored = await store.FindScoreAsync(posts[i].Groups[1].Value, CancellationToken.None);
            Assert.NotNull(stored);
            // Compares the score printed on standard output with the one the service stored, which
            // covers the route from game to database.
            Assert.Equal(int.Parse(lines[i].Groups[2].Value), stored.Score);
            Assert.Equal("AutoKicker", stored.UserName);
        }

        // the host saw the whole session, and its exit request ended the program at once
        var analytics = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal("AR_GAME_LANDING", analytics[0].GetProperty("resourceMajor").GetString());
        // Not every event has a resourceMajor, hence TryGetProperty. The intent is read only once
        // the event is known to be AR_GAME_PLAY, and only startPageView is counted, giving one per
        // match.
        Assert.Equal(3, analytics.Count(e => e.TryGetProperty("resourceMajor", out var r) && r.GetString() == "AR_GAME_PLAY" && e.GetProperty("intent").GetString() == "startPageView"));
        // Order matters at the end: the LEAVE_GAME event must come directly before the quit
        // request, and nothing may follow that request.
        Assert.Equal("LEAVE_GAME", analytics[^2].GetProperty("typeMinor").GetString());
        Assert.Equal("quitOrrinActivity", analytics[^1].GetProperty("intent").GetString());
        Assert.Contains("The game asked to quit", log);
        // The two log checks together show which route ended the program: the quit request and not
        // the AutoPlayer finishing its matches.
        Assert.DoesNotContain("AutoPlayer finished", log);

        // the high score went through the background writer and was flushed on the host's way out
        var best = lines.Max(m => int.Parse(m.Groups[2].Value));
        // The folder started empty, so the stored high score must equal the best of the three
        // printed scores; -1 would mean it never reached the file.
        Assert.Equal(best, PreferenceStore.InFolder(_folder).GetInt("HighScore", -1));
    }

    [Fact]
    public void The_extras_ask_a_bonus_question_after_the_match_and_post_the_nickname_after_the_nickname_screen()
    {
        using var program = Run("--autoplay", "--matches", "1", "--seed", "3", "--bonus-question", "--update-profile");
        Assert.True(program.ExitCode == 0, program.Describe());

        var log = File.ReadAllText(Path.Combine(_folder, "game.log"));
        // Both quoted parts must be non-empty, so a blank question or a blank answer does not
        // match.
        Assert.Matches("Bonus question answered: \"[^\"]+\" -> \"[^\"]+\"", log);
        // no ticket is stored, so the real profile service refuses the post and the refusal is logged
        Assert.Contains("Profile nickname update failed: ", log);
    }

    [Fact]
    public void Without_the_extras_no_bonus_question_is_asked_and_no_profile_is_posted()
    {
        using var program = Run("--autoplay", "--matches", "1", "--seed", "3");
        Assert.True(program.ExitCode == 0, program.Describe());
        var log = File.ReadAllText(Path.Combine(_folder, "game.log"));
        Assert.DoesNotContain("Bonus question", log);
        Assert.DoesNotContain("Profile nickname", log);
        // Without the switch the questions file must not appear either, so the feature has to stay
        // off entirely and not merely keep quiet in the log.
        Assert.False(File.Exists(Path.Combine(_folder, "BonusQuestions.xml")));
    }

    [Fact]
    public void A_second_launch_on_the_same_data_folder_finds_every_picture_in_the_cache_and_downloads_nothing()
    {
        // The picture addresses logged by the two launches are compared as text below, so both ask
        // for the same port and each log is checked for having got it.
        var port = FreePort();
        string[] launch = ["--autoplay", "--matches", "1", "--seed", "4", "--services-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        var log = Path.Combine(_folder, "game.log");
        var cache = Path.Combine(_folder, "headshots");

        using (var first = Run(launch)) Assert.True(first.ExitCode == 0, first.Describe());
        var firstLog = File.ReadAllText(log);
        Assert.Contains($"Embedded services on http://127.0.0.1:{port}/", firstLog);
        // two pictures share an address with a second component each, so both may be downloaded
        var downloaded = DownloadLine().Matches(firstLog).Select(m => m.Groups[1].Value).Distinct().Order().ToArray();
        // Guards against an empty success: with no downloads the second launch would have nothing
        // to find in the cache, and the comparisons would pass on empty lists.
        Assert.True(downloaded.Length > 0, "the first launch downloaded nothing:\n" + firstLog);
        var cachedFiles = Directory.GetFiles(cache, "*", SearchOption.AllDirectories).Order().ToArray();
        // Removing the log between launches leaves only the second launch's lines to be searched.
        File.Delete(log);

        using (var second = Run(launch)) Assert.True(second.ExitCode == 0, second.Describe());
        var secondLog = File.ReadAllText(log);
        Assert.Contains($"Embedded services on http://127.0.0.1:{port}/", secondLog);
        Assert.Empty(DownloadLine().Matches(secondLog));
        // There is no Distinct on this side, so each address from the first launch must be
        // reported from the cache exactly once.
        Assert.Equal(downloaded, FromCacheLine().Matches(secondLog).Select(m => m.Groups[1].Value).Order().ToArray());
        // Compares file names only: the second launch may neither add a cached file nor remove
        // one.
        Assert.Equal(cachedFiles, Directory.GetFiles(cache, "*", SearchOption.AllDirectories).Order().ToArray());
    }

    [Fact]
    public void When_the_services_port_is_taken_the_services_take_another_and_the_game_still_loads()
    {
        // Port 0 lets the system pick a free port. The listener holds it until the test ends, so
        // the program is certain to find it taken.
        using var holder = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        holder.Start();
        var port = ((System.Net.IPEndPoint)holder.LocalEndpoint).Port;

        using var program = Run("--autoplay", "--matches", "1", "--seed", "4", "--services-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(program.ExitCode == 0, program.Describe());
        var log = File.ReadAllText(Path.Combine(_folder, "game.log"));
        Assert.Contains($"Port {port} is taken", log);
        // the look ahead keeps the server's own failure to listen out of the log
        Assert.DoesNotContain("Hosting failed to start", log);
        var address = ServicesLine().Match(log);
        Assert.True(address.Success, log);
        // The services must report an address other than the requested one, and the finished match
        // below shows that the game was pointed at it.
        Assert.NotEqual($"http://127.0.0.1:{port}/", address.Groups[1].Value);
        Assert.Single(MatchLine().Matches(program.Output));
    }

    /// <summary>
    /// Asks the system for a free port and gives it back: the probe is disposed on return, which
    /// lets the launched program listen there.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// The log puts no space between 'Image' and the address, so the capture begins directly at
    /// http. Multiline lets ^ and $ match at every log line and not just at the ends of the text.
    /// </summary>
    [GeneratedRegex(@"^\S+ I Downloading Image(http\S+)$", RegexOptions.Multiline)]
    private static partial Regex DownloadLine();

    [GeneratedRegex(@"^\S+ I (http\S+) loaded from cache$", RegexOptions.Multiline)]
    private static partial Regex FromCacheLine();

    /// <summary>
    /// Groups 1 to 4 are match number, score, goals and kicks; 'match 2 score=0 goals=0 kicks=1'
    /// gives 2, 0, 0 and 1. The anchors reject a line with anything before or after these fields.
    /// </summary>
    [GeneratedRegex(@"^match (\d+) score=(\d+) goals=(\d+) kicks=(\d+)$", RegexOptions.Multiline)]
    private static partial Regex MatchLine();

    /// <summary>
    /// Captures a 36-character id of lower-case hex digits and hyphens. The score field must follow
    /// at once, so a sessionId in front of some other field is skipped.
    /// </summary>
    [GeneratedRegex("\"sessionId\":\"([0-9a-f-]{36})\",\"score\"")]
    private static partial Regex ScorePost();

    /// <summary>
    /// Group 1 includes the port and the closing slash; callers append a path to it or compare it
    /// whole.
    /// </summary>
    [GeneratedRegex(@"Embedded services on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ServicesLine();

    public void Dispose()
    {
        // A file still held open raises an IOException here; it is swallowed so that cleanup does
        // not turn a passed test into a failure.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
