namespace RuvevEzarKicking.Services;

/// <summary>Settings of one run of the game's services.</summary>
public sealed class ServicesOptions
{
    /// <summary>Addresses to listen on, separated by ';'. Default: a free loopback port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// When set, asked for the addresses (as <see cref="Urls"/> gives them) just before the server
    /// listens, in place of <see cref="Urls"/>: a caller can look for a free port while the host is built.
    /// </summary>
    public Func<string>? UrlsAtListen { get; set; }

    /// <summary>The base address written into the configuration document; default: the first bound address.</summary>
    public string? PublicUrl { get; set; }

    /// <summary>Folder for the default SQLite file. Default: the user's local application data.</summary>
    public string? DataDir { get; set; }

    /// <summary>"sqlite:PATH" or a PostgreSQL connection string; empty: SQLite under <see cref="DataDir"/>.</summary>
    public string? Db { get; set; }

    /// <summary>A key that signs score posts, given directly (a host that starts the services in-process).</summary>
    public string? SigningKey { get; set; }

    /// <summary>A file of signing keys, one a line; a post signed with any of them (or <see cref="SigningKey"/>) is accepted.</summary>
    public string? SigningKeyFile { get; set; }

    /// <summary>
    /// With no key given, sign with the public demo key (the default, for the game's own services and
    /// tests). False: the start is refused without a key of its own, and the demo key is refused too.
    /// </summary>
    public bool AllowDemoKey { get; set; } = true;

    /// <summary>The leaderboard ranks verified scores alone.</summary>
    public bool VerifiedOnly { get; set; }

    /// <summary>Recordings replayed at once; 0 means one per core, but at least one.</summary>
    public int ReplayWorkers { get; set; }

    /// <summary>The most time one recording may take to replay before it counts as not verified.</summary>
    public TimeSpan ReplayBudget { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The match timer in seconds of the club's document; default that of the document these services serve.</summary>
    public int? MatchSeconds { get; set; }

    /// <summary>The points a goal scores in the club's document; default that of the document these services serve.</summary>
    public int? PointsPerGoal { get; set; }

    /// <summary>
    /// Score posts a minute one client address may make for one e-mail address (and 60 times as many
    /// whatever the e-mail addresses); 0, the default for in-process hosts, for no limit.
    /// </summary>
    public int ScorePostsPerMinute { get; set; }

    /// <summary>Profile updates a minute one client address may make for one ticket (60 times as many in all); 0 for no limit.</summary>
    public int ProfilePostsPerMinute { get; set; }

    /// <summary>The window the post limits count in: a minute, or longer for tests that must not race the clock.</summary>
    internal TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Reverse proxies whose X-Forwarded-For is believed: the client address of a request from one of
    /// them is the one it forwards. None (the default): the connection's own address, always.
    /// </summary>
    public List<System.Net.IPAddress> TrustedProxies { get; set; } = [];

    /// <summary>How long the health check waits for the store.</summary>
    internal TimeSpan HealthPatience { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Wraps the store once it is made; tests put faults between the services and their store.</summary>
    internal Func<Storage.IScoreStore, Storage.IScoreStore>? StoreWrapper { get; set; }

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
