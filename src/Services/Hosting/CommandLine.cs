namespace RuvevEzarKicking.Services.Hosting;

/// <summary>The standalone program's command line.</summary>
internal sealed class CommandLine
{
    public const string Usage = """
        RuvevEzar Kicking game services

        Usage: RuvevEzarKicking.Services [options]

          --urls URL               addresses to listen on, ';'-separated (default http://127.0.0.1:5080)
          --public-url URL         base address written into the configuration document
                                   (default: the first address listened on)
          --data-dir DIR           folder of the default SQLite database (default ./data)
          --db CONNECTION          sqlite:PATH or a PostgreSQL connection string
          --signing-key-file FILE  file holding the score signing key (else RUVEVEZAR_SIGNING_KEY,
                                   else the demo key)
          --ticket TICKET          a single-sign-on ticket the profile service accepts (repeatable)
          --quiet                  log warnings only
          --help                   show this text
        """;

    public ServicesOptions Options { get; } = new()
    {
        Urls = "http://127.0.0.1:5080",
        DataDir = "data",
        QuietLogging = false,
    };

    public bool ShowHelp { get; private set; }

    /// <summary>Null with an error message when the arguments cannot be read.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        var result = new CommandLine();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? inline = null;
            var eq = name.IndexOf('=');
            if (name.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = name[(eq + 1)..];
                name = name[..eq];
            }

            string Value()
            {
                if (inline is not null)
                    return inline;
                if (i + 1 >= args.Count)
                    throw new FormatException(name + " needs a value.");
                return args[++i];
            }

            try
            {
                switch (name)
                {
                    case "--help" or "-h":
                        result.ShowHelp = true;
                        break;
                    case "--urls":
                        result.Options.Urls = Value();
                        break;
                    case "--public-url":
                        result.Options.PublicUrl = Value();
                        break;
                    case "--data-dir":
                        result.Options.DataDir = Value();
                        break;
                    case "--db":
                        result.Options.Db = Value();
                        break;
                    case "--signing-key-file":
                        result.Options.SigningKeyFile = Value();
                        break;
                    case "--ticket":
                        var ticket = Value();
                        if (ticket.Length == 0)
                            throw new FormatException("--ticket needs a non-empty ticket.");
                        result.Options.Tickets.Add(ticket);
                        break;
                    case "--quiet":
                        result.Options.QuietLogging = true;
                        break;
                    default:
                        throw new FormatException("Unknown option " + name + ".");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        return result;
    }
}
