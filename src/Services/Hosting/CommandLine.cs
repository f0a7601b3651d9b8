using System.CommandLine;
using System.Diagnostics.CodeAnalysis;
using static RuvevEzarKicking.Services.Hosting.CommandLineConventions;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>The standalone program's command line.</summary>
internal sealed class CommandLine
{
    public const string ProgramName = "RuvevEzarKicking.Services";
    public const string DefaultUrls = "http://127.0.0.1:5080";
    public const string DefaultDataDir = "data";

    private readonly Option<string?> _urls = Text("--urls", "URL",
        $"addresses to listen on, ';'-separated (default {DefaultUrls})", ListenAddresses);
    private readonly Option<string?> _publicUrl = Text("--public-url", "URL",
        "base address written into the configuration document (default: the first address listened on)", HttpAddress);
    private readonly Option<string?> _dataDir = Text("--data-dir", "DIR",
        $"folder of the default SQLite database (default ./{DefaultDataDir})");
    private readonly Option<string?> _db = Text("--db", "CONNECTION", "sqlite:PATH or a PostgreSQL connection string");
    private readonly Option<string?> _signingKeyFile = Text("--signing-key-file", "FILE",
        "file holding the score signing key (else RUVEVEZAR_SIGNING_KEY, else the demo key)");
    private readonly Option<string?> _adminTokenFile = Text("--admin-token-file", "FILE",
        "file holding the moderators' token; serves the moderation page at /admin (without it /admin does not exist)");
    private readonly Option<List<string>?> _tickets = Repeatable<string>("--ticket", "TICKET",
        "a single-sign-on ticket the profile service accepts; repeatable", AnyText);
    private readonly Option<bool> _quiet = Switch("--quiet", "log warnings only");

    private CommandLine()
    {
        Command = Program(ProgramName, "RuvevEzar Kicking game services");
        foreach (var option in new Option[] { _urls, _publicUrl, _dataDir, _db, _signingKeyFile, _adminTokenFile, _tickets, _quiet })
            Command.Options.Add(option);
    }

    public RootCommand Command { get; }

    /// <summary>The whole command, for its help text.</summary>
    public static RootCommand Create() => new CommandLine().Command;

    /// <summary>False when the program should stop with <paramref name="exitCode"/>: after --help, or after a refused line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, TextWriter output, TextWriter error,
        [NotNullWhen(true)] out ServicesOptions? options, out int exitCode)
    {
        var line = new CommandLine();
        options = null;
        if (!CommandLineConventions.TryParse(line.Command, args, output, error, out var result, out exitCode))
            return false;
        options = new ServicesOptions
        {
            Urls = result.GetValue(line._urls) ?? DefaultUrls,
            PublicUrl = result.GetValue(line._publicUrl),
            DataDir = result.GetValue(line._dataDir) ?? DefaultDataDir,
            Db = result.GetValue(line._db),
            SigningKeyFile = result.GetValue(line._signingKeyFile),
            AdminTokenFile = result.GetValue(line._adminTokenFile),
            Tickets = result.GetValue(line._tickets) ?? [],
            QuietLogging = result.GetValue(line._quiet),
        };
        return true;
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
