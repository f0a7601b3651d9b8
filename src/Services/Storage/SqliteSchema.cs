/*
 * Builds the SQLite database in numbered steps, each a list of statements that
 * SchemaSteps.UpgradeAsync runs in one transaction with the row recording its version.
 * AddFunctions has to run on the connection before UpgradeAsync, because step 2 calls email_key
 * from SQL. The statements in ScoreSql and ReplaySql name the tables and columns made here, so the
 * two sides change together.
 */
using Microsoft.Data.Sqlite;

namespace RuvevEzarKicking.Services.Storage;

/// <summary>The SQLite store's schema, step by step from the first unversioned tables.</summary>
internal static class SqliteSchema
{
    /// <summary>The SQL function the steps use for <see cref="EmailIdentity.Key"/>.</summary>
    public const string EmailKeyFunction = "email_key";

    /// <summary>
    /// Holds the columns without a table name: step 2 fills the new table under another name while
    /// the old best_scores, keyed by user_email, still exists.
    /// </summary>
    private const string BestScoresTable =
        " (email_key TEXT NOT NULL PRIMARY KEY, user_email TEXT NOT NULL, user_name TEXT NOT NULL, " +
        "score INTEGER NOT NULL, score_id INTEGER NOT NULL, session_id TEXT NOT NULL, received_at INTEGER NOT NULL)";

    /// <summary>
    /// A store at version 3 runs steps 4, 5 and 6 only, so a change goes in a new step at the end;
    /// CheckOrder rejects a gap in the numbers. Within step 2 the keys are filled before
    /// RebuildBest groups by them, and dropping the old table drops its best_scores_rank index too,
    /// which frees that name for the last statement.
    /// </summary>
    public static readonly IReadOnlyList<SchemaStep<SqliteConnection>> Steps =
    [
        // The tables as the first build made them, without a version: such a store is version 1 as it is.
        SchemaStep<SqliteConnection>.Statements(1, "scores, best scores and profiles",
            "CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY, session_id TEXT NOT NULL UNIQUE, " +
            "user_name TEXT NOT NULL, user_email TEXT NOT NULL, score INTEGER NOT NULL, received_at INTEGER NOT NULL)",
            "CREATE TABLE IF NOT EXISTS best_scores (user_email TEXT NOT NULL PRIMARY KEY, user_name TEXT NOT NULL, " +
            "score INTEGER NOT NULL, score_id INTEGER NOT NULL, session_id TEXT NOT NULL, received_at INTEGER NOT NULL)",
            "CREATE INDEX IF NOT EXISTS best_scores_rank ON best_scores (score DESC, score_id)",
            "CREATE TABLE IF NOT EXISTS profiles (profile_key TEXT NOT NULL PRIMARY KEY, nickname TEXT NOT NULL, " +
            "updated_at INTEGER NOT NULL)"),
        SchemaStep<SqliteConnection>.Statements(2, "players by trimmed, case-folded e-mail address",
            "ALTER TABLE scores ADD COLUMN email_key TEXT NOT NULL DEFAULT ''",
            "UPDATE scores SET email_key = " + EmailKeyFunction + "(user_email)",
            "CREATE INDEX scores_player ON scores (email_key, id)",
            "CREATE TABLE best_scores_by_player" + BestScoresTable,
            ScoreSql.RebuildBest("best_scores_by_player", "1 = 1"),
            "DROP TABLE best_scores",
            "ALTER TABLE best_scores_by_player RENAME TO best_scores",
            "CREATE INDEX best_scores_rank ON best_scores (score DESC, score_id)"),
        SchemaStep<SqliteConnection>.Statements(3, "banned e-mail addresses",
            "CREATE TABLE bans (email_key TEXT NOT NULL PRIMARY KEY, user_email TEXT NOT NULL, banned_at INTEGER NOT NULL)"),
        SchemaStep<SqliteConnection>.Statements(4, "scores verified by replaying their match", ReplaySql.SchemaStep),
        SchemaStep<SqliteConnection>.Statements(5, "recordings kept until their replay settles them", ReplaySql.SqlitePendingTable),
        SchemaStep<SqliteConnection>.Statements(6, "each player's best verified score", ReplaySql.BestVerifiedStep),
    ];

    /// <summary>
    /// SQLite keeps such functions per connection, so another connection cannot call email_key
    /// unless it is registered there as well.
    /// </summary>
    public static void AddFunctions(SqliteConnection connection) =>
        connection.CreateFunction(EmailKeyFunction, (string email) => EmailIdentity.Key(email), isDeterministic: true);

    /// <summary>
    /// The lock callback is empty because the begin callback already holds the write lock.
    /// </summary>
    public static Task<int> UpgradeAsync(SqliteConnection connection, IReadOnlyList<SchemaStep<SqliteConnection>> steps,
        TimeProvider clock, CancellationToken ct) =>
        SchemaSteps.UpgradeAsync(connection, steps,
            // BEGIN IMMEDIATE: the write lock is taken before the version is read.
            static async (c, token) => await c.BeginTransactionAsync(System.Data.IsolationLevel.Serializable, token),
            static (_, _, _) => Task.CompletedTask, clock, ct);
}
