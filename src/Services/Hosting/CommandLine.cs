/*
 * Turns the program's arguments and one environment variable into a ServicesOptions, or into a
 * refusal with an exit code. TryParse builds a fresh CommandLine, whose option fields both define
 * the command and serve as the keys for reading its result, and hands it to the shared
 * conventions, which deal with help, syntax and errors in single values. What remains here is
 * KeyRefusal, the check across several options, and the filling in of defaults. The value readers
 * at the end follow the ValueReader contract: null accepts the text, anything else says what the
 * option needs.
 */
using System.CommandLine;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Configuration;
using RuvevEzarKicking.Services.Scores;
using static RuvevEzarKicking.Services.Hosting.CommandLineConventions;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>The standalone program's command line.</summary>
internal sealed class CommandLine
{
    public const string ProgramName = "RuvevEzarKicking.Services";
    public const string DefaultUrls = "http://127.0.0.1:5080";
    public const string DefaultDataDir = "data";
    public const int DefaultPostsPerMinute = 10;

    private readonly Option<string?> _urls = Text("--urls", "URL",
        $"addresses to listen on, ';'-separated (default {DefaultUrls})", ListenAddresses);
    private readonly Option<string?> _publicUrl = Text("--public-url", "URL",
        "base address written into the configuration document (default: the first address listened on)", HttpAddress);
    private readonly Option<string?> _dataDir = Text("--data-dir", "DIR",
        $"folder of the default SQLite database (default ./{DefaultDataDir})");
    private readonly Option<string?> _db = Text("--db", "CONNECTION", "sqlite:PATH or a PostgreSQL connection string");
    /// <summary>
    /// Parsing looks only at whether this option is given; the file is not opened here, so a bad
    /// path or a bad key in it passes this class.
    /// </summary>
    private readonly Option<string?> _signingKeyFile = Text("--signing-key-file", "FILE",
        $"file of score signing keys, one a line, each {ScoreSigning.KeyLength} printable ASCII characters; a post signed with any of them is accepted (else {SigningKeys.EnvironmentVariable} holds the one key)");
    private readonly Option<bool> _demo = Switch("--demo",
        "sign with the public demo key, as the game's own services do: for trying out only");
    /// <summary>
    /// Stays null in ServicesOptions when not given. Since WholeNumber(1) refuses 0, null is the
    /// one way to say that no value was chosen.
    /// </summary>
    private readonly Option<int?> _matchSeconds = Single("--match-seconds", "N",
        $"the match timer of the club's own document, for judging scores (default {ConfigDocument.MatchSeconds}, as in the document served here)", WholeNumber(1));
    private readonly Option<int?> _pointsPerGoal = Single("--points-per-goal", "N",
        $"the points per goal of the club's own document (default {ConfigDocument.ScoreIncrement})", WholeNumber(1));
    private readonly Option<int?> _scorePostsPerMinute = Single("--score-posts-per-minute", "N",
        $"score posts a minute from one client address for one e-mail address, {PostLimits.AddressFactor} N for the address alone; 0: no limit (default {DefaultPostsPerMinute})", WholeNumber(0));
    private readonly Option<int?> _profilePostsPerMinute = Single("--profile-posts-per-minute", "N",
        $"profile updates a minute from one client address for one ticket, {PostLimits.AddressFactor} N for the address alone; 0: no limit (default {DefaultPostsPerMinute})", WholeNumber(0));
    private readonly Option<List<IPAddress>?> _trustedProxies = Repeatable<IPAddress>("--trusted-proxy", "ADDRESS",
        "a reverse proxy whose X-Forwarded-For is believed (its IP address); repeatable", ProxyAddress);
    private readonly Option<string?> _adminTokenFile = Text("--admin-token-file", "FILE",
        "file holding the moderators' token; serves the moderation page at /admin (without it /admin does not exist)");
    private readonly Option<List<string>?> _tickets = Repeatable<string>("--ticket", "TICKET",
        "a single-sign-on ticket the profile service accepts; repeatable", AnyText);
    private readonly Option<bool> _quiet = Switch("--quiet", "log warnings only");
    private readonly Option<bool> _verifiedOnly = Switch("--verified-only",
        "rank only scores whose match was replayed from its recording to the same score");

    private CommandLine()
    {
        Command = Program(ProgramName, "RuvevEzar Kicking game services");
        // An option has to be in this array to exist for the parser and the help text. A field
        // left out would have its name refused as unknown.
        foreach (var option in new Option[] { _urls, _publicUrl, _dataDir, _db, _signingKeyFile, _demo, _matchSeconds, _pointsPerGoal, _scorePostsPerMinute, _profilePostsPerMinute, _trustedProxies, _adminTokenFile, _tickets, _quiet, _verifiedOnly })
            Command.Options.Add(option);
    }

    public RootCommand Command { get; }

    /// <summary>The whole command, for its help text.</summary>
    public static RootCommand Create() => new CommandLine().Command;

    /// <summary>
    /// False when the program should stop with <paramref name="exitCode"/>: after --help, or after a
    /// refused line. <paramref name="environment"/> reads environment variables (default: the process's).
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, TextWriter output, TextWriter error,
        [NotNullWhen(true)] out ServicesOptions? options, out int exitCode, Func<string, string?>? environment = null)
    {
        // Values are looked up by Option object, so the results below must be read through the
        // same instance whose Command was parsed.
        var line = new CommandLine();
        options = null;
        // False covers help as well as a refused line; exitCode then tells them apart, 0 for help
        // and 2 for a refusal, and the text has already been written.
        if (!CommandLineConventions.TryParse(line.Command, args, output, error, out var result, out exitCode))
            return false;
        var keyFile = result.GetValue(line._signingKeyFile);
        var demo = result.GetValue(line._demo);
        // Trimming lets a key with a stray line end through, and turns a variable of blanks into
        // an empty string, which KeyRefusal treats as not set.
        var keyFromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(SigningKeys.EnvironmentVariable)?.Trim();
        // Runs before the options are built, so that what follows can rely on a single source of
        // keys: the demo key, the file or the environment.
        if (KeyRefusal(keyFile, demo, keyFromEnvironment) is { } refusal)
        {
            error.WriteLine("error: " + refusal);
            exitCode = RefusedExitCode;
            return false;
        }
        // Defaults replace only null, that is, options not given: "--score-posts-per-minute 0"
        // stays 0 and lifts the limit, while leaving it out gives 10. SigningKey is null when a
        // key file is named, even if the environment variable is set, so the file wins over the
        // environment without an error.
        options = new ServicesOptions
        {
            Urls = result.GetValue(line._urls) ?? DefaultUrls,
            PublicUrl = result.GetValue(line._publicUrl),
            DataDir = result.GetValue(line._dataDir) ?? DefaultDataDir,
            Db = result.GetValue(line._db),
            SigningKeyFile = keyFile,
            SigningKey = demo ? ScoreSigning.DemoKey : keyFile is null ? keyFromEnvironment : null,
            AllowDemoKey = demo,
            MatchSeconds = result.GetValue(line._matchSeconds),
            PointsPerGoal = result.GetValue(line._pointsPerGoal),
            ScorePostsPerMinute = result.GetValue(line._scorePostsPerMinute) ?? DefaultPostsPerMinute,
            ProfilePostsPerMinute = result.GetValue(line._profilePostsPerMinute) ?? DefaultPostsPerMinute,
            TrustedProxies = result.GetValue(line._trustedProxies) ?? [],
            AdminTokenFile = result.GetValue(line._adminTokenFile),
            Tickets = result.GetValue(line._tickets) ?? [],
            QuietLogging = result.GetValue(line._quiet),
            VerifiedOnly = result.GetValue(line._verifiedOnly),
        };
        return true;
    }

    /// <summary>The one line that refuses the start when the keys are missing or at odds; null when they will do.</summary>
    private static string? KeyRefusal(string? keyFile, bool demo, string? keyFromEnvironment)
    {
        // Null and empty count alike as not set, so an empty variable neither clashes with --demo
        // nor serves as a key.
        var fromEnvironment = !string.IsNullOrEmpty(keyFromEnvironment);
        if (demo && keyFile is not null)
            return "--demo signs with the public demo key; leave it out to use --signing-key-file";
        if (demo && fromEnvironment)
            return $"--demo signs with the public demo key, yet {SigningKeys.EnvironmentVariable} is set; unset it or leave out --demo";
        // From here on the environment key is the only candidate. One that is set beside a key
        // file is therefore not checked, since it will not be used.
        if (demo || keyFile is not null)
            return null;
        if (!fromEnvironment)
            return $"no signing key: give --signing-key-file FILE or set {SigningKeys.EnvironmentVariable} (--demo runs with the public demo key)";
        // CheckKey returns what is wrong with the key, or null; the variable's name is put in
        // front to make a whole sentence.
        return ScoreSigning.CheckKey(keyFromEnvironment) is { } wrong ? $"{SigningKeys.EnvironmentVariable} {wrong}" : null;
    }

    /// <summary>An IPv4 address in four decimal parts or an IPv6 address; not a name, a network or a port.</summary>
    internal static string? ProxyAddress(string text, out IPAddress value)
    {
        const string needs = "an IP address such as 10.0.0.5 or fd00::5";
        // A refusal leaves this placeholder in the out parameter; callers ignore it whenever a
        // text is returned.
        value = IPAddress.None;
        // Zones ("fe80::1%3"), network prefixes and brackets are refused by their characters, even
        // where IPAddress would read them.
        if (!IPAddress.TryParse(text, out var address) || text.Contains('%') || text.Contains('/') || text.Contains('['))
            return needs;
        // IPAddress also reads "10.1" and "167772161" as IPv4; only the dotted four parts are meant
        if (address.AddressFamily == AddressFamily.InterNetwork &&
            (text.Split('.') is not { Length: 4 } parts || parts.Any(p => p.Length is 0 or > 3 || !p.All(char.IsAsciiDigit))))
            return needs;
        if (address.AddressFamily == AddressFamily.InterNetworkV6 && !text.Contains(':'))
            return needs;
        value = address;
        return null;
    }

    // Kestrel's own forms stay open (http://*:5080, http://+:80, http://unix:/run/x.sock), so only the scheme is checked.
    private static string? ListenAddresses(string text, out string value)
    {
        value = text;
        var addresses = text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return addresses.Length > 0 && addresses.All(IsListenAddress)
            ? null
            : "http:// or https:// addresses, ';'-separated";
    }

    private static bool IsListenAddress(string address) =>
        (address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && address.Length > "http://".Length) ||
        (address.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && address.Length > "https://".Length);
}
