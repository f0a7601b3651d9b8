namespace RuvevEzarKicking.Services;

/// <summary>Settings of one run of the game's services.</summary>
public sealed class ServicesOptions
{
    /// <summary>Addresses to listen on, separated by ';'. Default: a free loopback port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>The base address written into the configuration document; default: the first bound address.</summary>
    public string? PublicUrl { get; set; }

    /// <summary>Folder for the default SQLite file. Default: the user's local application data.</summary>
    public string? DataDir { get; set; }

    /// <summary>"sqlite:PATH" or a PostgreSQL connection string; empty: SQLite under <see cref="DataDir"/>.</summary>
    public string? Db { get; set; }

    /// <summary>The score signing key; when empty, <see cref="SigningKeyFile"/>, then RUVEVEZAR_SIGNING_KEY, then the demo key.</summary>
    public string? SigningKey { get; set; }

    public string? SigningKeyFile { get; set; }

    /// <summary>The moderators' bearer token; when empty, <see cref="AdminTokenFile"/>; with neither, /admin does not exist.</summary>
    public string? AdminToken { get; set; }

    public string? AdminTokenFile { get; set; }

    /// <summary>Single-sign-on tickets the profile service knows from the start.</summary>
    public List<string> Tickets { get; set; } = [];

    /// <summary>Warnings only (the default, for running inside the game) or request-level information.</summary>
    public bool QuietLogging { get; set; } = true;

    /// <summary>The clock the score service checks timestamps against.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Where the log lines go when the services run inside another program (its own log); null: the
    /// console. It may be called from any thread at any time while the services run.
    /// </summary>
    public Action<Microsoft.Extensions.Logging.LogLevel, string>? LogSink { get; set; }

    internal string ResolveDataDir() =>
        string.IsNullOrWhiteSpace(DataDir)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create), "RuvevEzarKicking", "services")
            : Path.GetFullPath(DataDir);
}
