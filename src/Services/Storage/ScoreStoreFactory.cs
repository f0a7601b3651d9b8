namespace RuvevEzarKicking.Services.Storage;

/// <summary>Picks the store from a connection setting: "sqlite:PATH", a PostgreSQL connection string, or none.</summary>
public static class ScoreStoreFactory
{
    public const string SqlitePrefix = "sqlite:";
    public const string DefaultFileName = "ruvevezar.db";

    /// <summary><paramref name="clock"/> times the leaderboard cache and stamps bans and nicknames.</summary>
    public static IScoreStore Create(string? connection, string dataDir, TimeProvider? clock = null)
    {
        if (string.IsNullOrWhiteSpace(connection))
            return new SqliteScoreStore(Path.Combine(dataDir, DefaultFileName), clock);
        if (connection.StartsWith(SqlitePrefix, StringComparison.OrdinalIgnoreCase))
        {
            var path = connection[SqlitePrefix.Length..];
            if (path.Length == 0)
                throw new ArgumentException("The sqlite: connection names no file.");
            return new SqliteScoreStore(Path.GetFullPath(path), clock);
        }
        if (connection.Contains('='))
            return new PostgresScoreStore(connection, clock);
        throw new ArgumentException("The database connection is neither \"sqlite:PATH\" nor a PostgreSQL connection string.");
    }

    /// <summary>A description for logs that never carries a password.</summary>
    public static string Describe(IScoreStore store) => store switch
    {
        SqliteScoreStore => "SQLite",
        PostgresScoreStore => "PostgreSQL",
        _ => store.GetType().Name,
    };
}
