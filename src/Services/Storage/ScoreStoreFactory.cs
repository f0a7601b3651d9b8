namespace RuvevEzarKicking.Services.Storage;

/// <summary>Picks the store from a connection setting: "sqlite:PATH", a PostgreSQL connection string, or none.</summary>
public static class ScoreStoreFactory
{
    public const string SqlitePrefix = "sqlite:";
    public const string DefaultFileName = "ruvevezar.db";

    public static IScoreStore Create(string? connection, string dataDir)
    {
        if (string.IsNullOrWhiteSpace(connection))
            return new SqliteScoreStore(Path.Combine(dataDir, DefaultFileName));
        if (connection.StartsWith(SqlitePrefix, StringComparison.OrdinalIgnoreCase))
        {
            var path = connection[SqlitePrefix.Length..];
            if (path.Length == 0)
                throw new ArgumentException("The sqlite: connection names no file.");
            return new SqliteScoreStore(Path.GetFullPath(path));
        }
        if (connection.Contains('='))
            return new PostgresScoreStore(connection);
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
