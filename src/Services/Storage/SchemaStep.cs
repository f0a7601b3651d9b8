using System.Data.Common;

namespace RuvevEzarKicking.Services.Storage;

/// <summary>
/// One change of a store's schema. Steps run in version order, each in its own transaction together
/// with the row that records it, so a step interrupted half-way leaves no trace and runs again at the
/// next start.
/// </summary>
internal sealed record SchemaStep<TConnection>(
    int Version,
    string Name,
    Func<TConnection, DbTransaction, CancellationToken, Task> Apply)
    where TConnection : DbConnection
{
    /// <summary>A step made of plain statements, run in order.</summary>
    public static SchemaStep<TConnection> Statements(int version, string name, params string[] statements) =>
        new(version, name, async (connection, tx, ct) =>
        {
            foreach (var statement in statements)
                await SchemaSteps.ExecuteAsync(connection, tx, statement, ct);
        });
}

internal static class SchemaSteps
{
    public static async Task ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Checks the steps are numbered 1, 2, 3, ... with no gap.</summary>
    public static void CheckOrder<TConnection>(IReadOnlyList<SchemaStep<TConnection>> steps) where TConnection : DbConnection
    {
        for (var i = 0; i < steps.Count; i++)
            if (steps[i].Version != i + 1)
                throw new InvalidOperationException($"Schema step {i + 1} is numbered {steps[i].Version}.");
    }

    /// <summary>
    /// Brings the store from the version it records to the last step. <paramref name="lockStore"/> runs
    /// first in every step's transaction, so instances starting together take turns.
    /// </summary>
    public static async Task<int> UpgradeAsync<TConnection>(TConnection connection, IReadOnlyList<SchemaStep<TConnection>> steps,
        Func<TConnection, CancellationToken, Task<DbTransaction>> begin,
        Func<TConnection, DbTransaction, CancellationToken, Task> lockStore, TimeProvider clock, CancellationToken ct)
        where TConnection : DbConnection
    {
        CheckOrder(steps);
        var latest = steps.Count;
        var version = 0;
        // One more round than there are steps: the last one only reads the version reached.
        foreach (var step in steps.Append<SchemaStep<TConnection>?>(null))
        {
            await using var tx = await begin(connection, ct);
            await lockStore(connection, tx, ct);
            await ExecuteAsync(connection, tx, ScoreSql.SchemaVersionTable, ct);
            version = await ReadVersionAsync(connection, tx, ct);
            if (version > latest)
                throw new SchemaVersionException(
                    $"The database is at schema version {version}; this build knows versions up to {latest}.");
            if (step is not null && version < step.Version)
            {
                try
                {
                    await step.Apply(connection, tx, ct);
                }
                catch (Exception e) when (e is DbException or InvalidOperationException)
                {
                    throw new SchemaVersionException(
                        $"Upgrading the database to schema version {step.Version} ({step.Name}) failed: {e.Message}", e);
                }
                await using var record = connection.CreateCommand();
                record.Transaction = tx;
                record.CommandText = ScoreSql.RecordVersion;
                AddParameter(record, "@version", step.Version);
                AddParameter(record, "@name", step.Name);
                AddParameter(record, "@applied_at", clock.GetUtcNow().ToUnixTimeMilliseconds());
                await record.ExecuteNonQueryAsync(ct);
                version = step.Version;
            }
            await tx.CommitAsync(ct);
        }
        return version;
    }

    public static async Task<int> ReadVersionAsync(DbConnection connection, DbTransaction? tx, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = ScoreSql.SchemaVersion;
        return Convert.ToInt32(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void AddParameter(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
