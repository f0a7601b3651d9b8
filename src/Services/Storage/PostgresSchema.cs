/*
 * Brings a PostgreSQL schema up to date by handing an ordered list of numbered steps to the shared
 * runner in SchemaSteps. UpgradeAsync supplies the two parts specific to this database: how a
 * transaction begins, and the advisory lock that makes instances starting together take turns.
 * Steps are fixed SQL statements except step 2, which runs code because its e-mail keys have to be
 * computed in .NET. That step reads the addresses, copies their keys into a temporary table and
 * rebuilds the best scores from there.
 */
using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace RuvevEzarKicking.Services.Storage;

/// <summary>The PostgreSQL store's schema (in the connection's first search-path schema), step by step.</summary>
internal static class PostgresSchema
{
    // Upgrades of one schema by several instances take turns on this lock, the schema's name being the other half.
    private const int UpgradeLockClass = 0x52_45_56;

    /// <summary>
    /// Starts with a space because it is appended straight to a table name. Unlike step 1's
    /// best_scores, the primary key is email_key, so differently written forms of one address share
    /// a single row.
    /// </summary>
    private const string BestScoresTable =
        " (email_key TEXT NOT NULL PRIMARY KEY, user_email TEXT NOT NULL, user_name TEXT NOT NULL, " +
        "score INTEGER NOT NULL, score_id BIGINT NOT NULL, session_id TEXT NOT NULL, received_at BIGINT NOT NULL)";

    /// <summary>
    /// Only step 1 may meet tables that already exist, hence its IF NOT EXISTS; the bans table of
    /// step 3 is created without it and would fail if it were there already.
    /// </summary>
    public static readonly IReadOnlyList<SchemaStep<NpgsqlConnection>> Steps =
    [
        // The tables as the first build made them, without a version: such a schema is version 1 as it is.
        SchemaStep<NpgsqlConnection>.Statements(1, "scores, best scores and profiles",
            "CREATE TABLE IF NOT EXISTS scores (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, " +
            "session_id TEXT NOT NULL UNIQUE, user_name TEXT NOT NULL, user_email TEXT NOT NULL, " +
            "score INTEGER NOT NULL, received_at BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS best_scores (user_email TEXT NOT NULL PRIMARY KEY, user_name TEXT NOT NULL, " +
            "score INTEGER NOT NULL, score_id BIGINT NOT NULL, session_id TEXT NOT NULL, received_at BIGINT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS best_scores_rank ON best_scores (score DESC, score_id)",
            "CREATE TABLE IF NOT EXISTS profiles (profile_key TEXT NOT NULL PRIMARY KEY, nickname TEXT NOT NULL, " +
            "updated_at BIGINT NOT NULL)"),
        new(2, "players by trimmed, case-folded e-mail address", KeyPlayersByFoldedEmailAsync),
        SchemaStep<NpgsqlConnection>.Statements(3, "banned e-mail addresses",
            "CREATE TABLE bans (email_key TEXT NOT NULL PRIMARY KEY, user_email TEXT NOT NULL, banned_at BIGINT NOT NULL)"),
        SchemaStep<NpgsqlConnection>.Statements(4, "scores verified by replaying their match", ReplaySql.SchemaStep),
        SchemaStep<NpgsqlConnection>.Statements(5, "recordings kept until their replay settles them", ReplaySql.PostgresPendingTable),
        SchemaStep<NpgsqlConnection>.Statements(6, "each player's best verified score", ReplaySql.BestVerifiedStep),
    ];

    /// <summary>
    /// The lock belongs to the transaction, so commit or rollback releases it and no unlock is
    /// needed. Its second half is a hash of the schema name: upgrades of different schemas normally
    /// run side by side, and a hash collision only makes them wait for each other.
    /// </summary>
    public static Task<int> UpgradeAsync(NpgsqlConnection connection, IReadOnlyList<SchemaStep<NpgsqlConnection>> steps,
        TimeProvider clock, CancellationToken ct) =>
        SchemaSteps.UpgradeAsync(connection, steps,
            static async (c, token) => await c.BeginTransactionAsync(token),
            static (c, tx, token) => SchemaSteps.ExecuteAsync(c, tx,
                $"SELECT pg_advisory_xact_lock({UpgradeLockClass}, hashtext(current_schema()))", token),
            clock, ct);

    /// <summary>
    /// Works inside the given transaction, table changes included, so a failure halfway leaves the
    /// old tables as they were. An address stored once with capitals and once without gives two
    /// rows in email_keys with one email_key, and so one row in the new best_scores.
    /// </summary>
    private static async Task KeyPlayersByFoldedEmailAsync(NpgsqlConnection connection, DbTransaction tx, CancellationToken ct)
    {
        // The default is what lets a NOT NULL column be added to a table that already has rows;
        // the first UPDATE below then replaces it.
        await SchemaSteps.ExecuteAsync(connection, tx, "ALTER TABLE scores ADD COLUMN email_key TEXT NOT NULL DEFAULT ''", ct);
        // The keys are folded here, not by the database, so they match what the service computes for new posts.
        var emails = new List<string>();
        // The addresses are collected first because the reader has to be closed before the same
        // connection can run another command.
        await using (var distinct = new NpgsqlCommand("SELECT DISTINCT user_email FROM scores", connection, (NpgsqlTransaction)tx))
        await using (var reader = await distinct.ExecuteReaderAsync(ct))
            while (await reader.ReadAsync(ct))
                emails.Add(reader.GetString(0));
        await SchemaSteps.ExecuteAsync(connection, tx,
            "CREATE TEMP TABLE email_keys (user_email TEXT NOT NULL PRIMARY KEY, email_key TEXT NOT NULL) ON COMMIT DROP", ct);
        await using (var copy = await connection.BeginBinaryImportAsync(
                         "COPY email_keys (user_email, email_key) FROM STDIN (FORMAT BINARY)", ct))
        {
            foreach (var email in emails)
            {
                await copy.StartRowAsync(ct);
                await copy.WriteAsync(email, NpgsqlDbType.Text, ct);
                await copy.WriteAsync(EmailIdentity.Key(email), NpgsqlDbType.Text, ct);
            }
            // Disposing the import without this call cancels it, and email_keys would stay empty.
            await copy.CompleteAsync(ct);
        }
        // The order matters: keys are filled in before the rebuild uses them, and the old table is
        // dropped before its name is reused. The drop also removes the old best_scores_rank index,
        // which frees that name for the last statement.
        foreach (var statement in new[]
                 {
                     "UPDATE scores SET email_key = k.email_key FROM email_keys k WHERE scores.user_email = k.user_email",
                     "CREATE INDEX scores_player ON scores (email_key, id)",
                     "CREATE TABLE best_scores_by_player" + BestScoresTable,
                     ScoreSql.RebuildBest("best_scores_by_player", "TRUE"),
                     "DROP TABLE best_scores",
                     "ALTER TABLE best_scores_by_player RENAME TO best_scores",
                     "CREATE INDEX best_scores_rank ON best_scores (score DESC, score_id)",
                 })
            await SchemaSteps.ExecuteAsync(connection, tx, statement, ct);
    }
}
