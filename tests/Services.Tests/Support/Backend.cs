/*
 * Gives test classes empty databases on SQLite or PostgreSQL behind one type. As an xUnit class
 * fixture, a backend is built before the tests of a class and disposed after them. Callers check
 * SkipReason before NewDatabaseAsync, because the PostgreSQL constructor sets it when it finds no
 * usable server. The returned value is passed to the services as their Db option.
 */
using Npgsql;

namespace RuvevEzarKicking.Services.Tests.Support;

/// <summary>Where a test's services keep their data; each call to <see cref="NewDatabaseAsync"/> is empty.</summary>
public abstract class Backend : IAsyncLifetime
{
    /// <summary>Null when the backend can be used, else why not.</summary>
    public abstract string? SkipReason { get; }

    /// <summary>A --db value for a fresh, empty database (null: SQLite under the data folder).</summary>
    public abstract Task<string?> NewDatabaseAsync();

    public Task InitializeAsync() => Task.CompletedTask;

    public virtual Task DisposeAsync() => Task.CompletedTask;
}

/// <summary>
/// Keeps no state and has nothing to clean up: whoever starts the services owns the data folder
/// that holds the database.
/// </summary>
public sealed class SqliteBackend : Backend
{
    public override string? SkipReason => null;

    public override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

/// <summary>A PostgreSQL server named by RUVEVEZAR_TEST_PG; every database is its own schema, dropped afterwards.</summary>
public sealed class PostgresBackend : Backend
{
    public const string Variable = "RUVEVEZAR_TEST_PG";

    private readonly string? _connection = Environment.GetEnvironmentVariable(Variable);
    private readonly List<string> _schemas = [];
    /// <summary>
    /// The random part keeps runs on one shared server apart; the schemas of a run are this prefix
    /// followed by _0, _1 and so on.
    /// </summary>
    private readonly string _runPrefix = "rt_" + Guid.NewGuid().ToString("N")[..10];
    private string? _skipReason;

    public PostgresBackend()
    {
        if (string.IsNullOrWhiteSpace(_connection))
        {
            _skipReason = Variable + " is not set, so there is no PostgreSQL server to test against.";
            return;
        }
        // A malformed connection string or a refused login becomes a skip reason too; an exception
        // leaving the constructor would fail the tests of the class.
        try
        {
            using var connection = new NpgsqlConnection(_connection);
            connection.Open();
        }
        catch (Exception e)
        {
            _skipReason = "The PostgreSQL server named by " + Variable + " is unreachable: " + e.Message;
        }
    }

    public override string? SkipReason => _skipReason;

    public override async Task<string?> NewDatabaseAsync()
    {
        string schema;
        // The count supplies the suffix, so reading it and adding the name must happen under one
        // lock, or two concurrent callers could get the same schema.
        lock (_schemas)
        {
            schema = _runPrefix + "_" + _schemas.Count;
            _schemas.Add(schema);
        }
        await using var connection = new NpgsqlConnection(_connection);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand("CREATE SCHEMA " + schema, connection);
        await create.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(_connection) { SearchPath = schema }.ConnectionString;
    }

    public override async Task DisposeAsync()
    {
        // Without a usable server no schema was created, and opening a connection would throw.
        if (_skipReason is not null)
            return;
        await using var connection = new NpgsqlConnection(_connection);
        await connection.OpenAsync();
        foreach (var schema in _schemas)
        {
            // CASCADE also drops the tables made inside the schema; IF EXISTS covers a name that
            // was listed but whose creation failed.
            await using var drop = new NpgsqlCommand("DROP SCHEMA IF EXISTS " + schema + " CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
