using System.Collections.Concurrent;
using System.Text;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace RuvevEzarKicking.Services.Storage;

/// <summary>
/// SQLite in WAL mode. All writes go through one connection on one background writer, which commits
/// whatever is waiting in a single transaction (group commit): each post is still durable before its
/// caller hears back, and concurrent posts share the cost of the disk flush. Reads use connections of
/// their own, kept open with their statements prepared.
/// </summary>
public sealed partial class SqliteScoreStore : IScoreStore
{
    private const int MaxBatch = 1024;
    private const int MaxIdleReaders = 64;

    private readonly string _connectionString;
    private readonly TimeProvider _clock;
    private readonly LeaderboardCache _leaderboard;
    private readonly Channel<WriteOp> _writes = Channel.CreateUnbounded<WriteOp>(
        new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentBag<Reader> _readers = [];
    // Counted beside the bag: the bag's own count locks every one of its lists, on every read.
    private int _idleReaders;
    private volatile bool _catchUp;
    // One checkpoint at a time in this process: the writer's waits for a pass of the loop to end
    // instead of finding the log busy and leaving it long.
    private readonly SemaphoreSlim _checkpointing = new(1, 1);

    private readonly CancellationTokenSource _stopping = new();
    private Task? _checkpoints;
    private Writer? _writer;
    private Task? _writerLoop;
    private volatile bool _disposed;

    public SqliteScoreStore(string path, TimeProvider? clock = null)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        _clock = clock ?? TimeProvider.System;
        _leaderboard = new LeaderboardCache(_clock);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // This store keeps its connections open itself.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>The steps this store upgrades through; tests replace them.</summary>
    internal IReadOnlyList<SchemaStep<SqliteConnection>> Steps { get; init; } = SqliteSchema.Steps;

    /// <summary>How often the checkpoint loop copies the log into the database; tests turn it off.</summary>
    internal TimeSpan CheckpointInterval { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>The log's length in pages (32 MiB of 4 KiB pages) from which it is started again.</summary>
    internal int CatchUpFrames { get; init; } = 8000;

    /// <summary>Runs in every write transaction just before its commit, with the number of writes in it; tests hold or fail commits here.</summary>
    internal Action<int>? BeforeCommit { get; init; }

    public async Task InitializeAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(ct);
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=FULL");
            Execute(connection, "PRAGMA busy_timeout=30000");
            // No checkpoint inside a commit, where the posts of its batch would wait for it: the
            // checkpoint loop copies the log, and the writer catches up between batches (CatchUp).
            Execute(connection, "PRAGMA wal_autocheckpoint=0");
            // Every post lands on a random page of the session id index: keep those pages in memory.
            Execute(connection, "PRAGMA cache_size=-65536");
            SqliteSchema.AddFunctions(connection);
            await SqliteSchema.UpgradeAsync(connection, Steps, _clock, ct);
            _writer = new Writer(connection, BeforeCommit);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
        // A thread of its own: it waits for work by blocking, and the flush it waits on is the disk's.
        _writerLoop = Task.Factory.StartNew(WriterLoop, CancellationToken.None, TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        _checkpoints = CheckpointLoopAsync(_stopping.Token);
    }

    public Task<int> GetSchemaVersionAsync(CancellationToken ct) =>
        Read(r => Convert.ToInt32(r.Command(ScoreSql.SchemaVersion).ExecuteScalar()));

    public async Task<bool> TryAddScoreAsync(ScoreEntry entry, CancellationToken ct)
    {
        // Not cancelled with the request: once queued, a post either commits or fails as a whole.
        var added = await WriteAsync(w => w.AddScore(entry)).WaitAsync(ct);
        if (added)
            _leaderboard.Invalidate();
        return added;
    }

    public async Task BulkInsertAsync(IEnumerable<ScoreEntry> entries, CancellationToken ct)
    {
        foreach (var chunk in entries.Chunk(50_000))
        {
            ct.ThrowIfCancellationRequested();
            await WriteAsync(w =>
            {
                foreach (var entry in chunk)
                    w.AddScore(entry);
                return true;
            });
        }
        // A load ends with its pages in the database file: the writer copies the log once it has
        // answered the batch after which it is asked to, so the second empty batch waits for the copy.
        _catchUp = true;
        await WriteAsync(static _ => true);
        await WriteAsync(static _ => true);
        _leaderboard.Invalidate();
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(int limit, CancellationToken ct) =>
        _leaderboard.GetAsync(limit, (n, _) => ReadBoard(ScoreSql.Leaderboard, n), ct);

    // a board query's columns: name, score, session id, received at, verified
    private Task<IReadOnlyList<LeaderboardEntry>> ReadBoard(string sql, int limit) =>
        Read<IReadOnlyList<LeaderboardEntry>>(r =>
        {
            var command = r.Command(sql, "@limit");
            command.Parameters[0].Value = limit;
            var entries = new List<LeaderboardEntry>(Math.Min(limit, 128));
            using var reader = command.ExecuteReader();
            while (reader.Read())
                entries.Add(new LeaderboardEntry(reader.GetString(0), reader.GetInt32(1), reader.GetString(2),
                    FromMilliseconds(reader.GetInt64(3)), reader.GetInt64(4) == 1));
            return entries;
        });

    public Task<IReadOnlyList<RankedPlayer>> GetRankedPlayersAsync(int limit, CancellationToken ct) =>
        Read<IReadOnlyList<RankedPlayer>>(r =>
        {
            var command = r.Command(ScoreSql.RankedPlayers, "@limit");
            command.Parameters[0].Value = limit;
            var players = new List<RankedPlayer>(Math.Min(limit, 128));
            using var reader = command.ExecuteReader();
            while (reader.Read())
                players.Add(new RankedPlayer(reader.GetString(0), reader.GetString(1), reader.GetInt32(2),
                    reader.GetString(3), FromMilliseconds(reader.GetInt64(4))));
            return players;
        });

    public Task<ScoreEntry?> FindScoreAsync(string sessionId, CancellationToken ct) =>
        Read(r =>
        {
            var command = r.Command(ScoreSql.FindScore, "@session_id");
            command.Parameters[0].Value = sessionId;
            using var reader = command.ExecuteReader();
            return reader.Read()
                ? new ScoreEntry(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
                    FromMilliseconds(reader.GetInt64(4)))
                : null;
        });

    public Task<long> CountScoresAsync(CancellationToken ct) =>
        Read(r => Convert.ToInt64(r.Command(ScoreSql.CountScores).ExecuteScalar()));

    public async Task<bool> RemoveScoreAsync(string sessionId, CancellationToken ct)
    {
        var removed = await WriteAsync(w =>
        {
            var key = w.Scalar(ScoreSql.DeleteScore, ("@session_id", sessionId)) as string;
            if (key is null)
                return false;
            w.Execute(ScoreSql.DeleteBestOfPlayer, ("@email_key", key));
            w.Execute(ScoreSql.RebuildBestOfPlayer, ("@email_key", key));
            w.Execute(ReplaySql.DeleteBestVerifiedOfPlayer, ("@email_key", key));
            w.Execute(ReplaySql.RebuildBestVerifiedOfPlayer, ("@email_key", key));
            return true;
        });
        if (removed)
        {
            _leaderboard.Invalidate();
            _verifiedBoard?.Invalidate();
        }
        return removed;
    }

    public async Task<ErasedPlayer> ErasePlayerAsync(string email, CancellationToken ct)
    {
        var key = EmailIdentity.Key(email);
        var erased = await WriteAsync(w =>
        {
            w.Execute(ReplaySql.DeleteBestVerifiedOfPlayer, ("@email_key", key));
            return new ErasedPlayer(
                w.Execute(ScoreSql.DeleteScoresOfPlayer, ("@email_key", key)),
                w.Execute(ScoreSql.DeleteBestOfPlayer, ("@email_key", key)));
        });
        _leaderboard.Invalidate();
        _verifiedBoard?.Invalidate();
        return erased;
    }

    public Task<bool> BanAsync(string email, CancellationToken ct) =>
        WriteAsync(w => w.Execute(ScoreSql.Ban, ("@email_key", EmailIdentity.Key(email)), ("@user_email", email),
            ("@banned_at", _clock.GetUtcNow().ToUnixTimeMilliseconds())) > 0);

    public Task<bool> UnbanAsync(string email, CancellationToken ct) =>
        WriteAsync(w => w.Execute(ScoreSql.Unban, ("@email_key", EmailIdentity.Key(email))) > 0);

    public Task<bool> IsBannedAsync(string email, CancellationToken ct) =>
        Read(r =>
        {
            var command = r.Command(ScoreSql.IsBanned, "@email_key");
            command.Parameters[0].Value = EmailIdentity.Key(email);
            return Convert.ToInt64(command.ExecuteScalar()) > 0;
        });

    public Task<IReadOnlyList<BanEntry>> GetBansAsync(CancellationToken ct) =>
        Read<IReadOnlyList<BanEntry>>(r =>
        {
            var bans = new List<BanEntry>();
            using var reader = r.Command(ScoreSql.Bans).ExecuteReader();
            while (reader.Read())
                bans.Add(new BanEntry(reader.GetString(0), FromMilliseconds(reader.GetInt64(1))));
            return bans;
        });

    public Task SetNicknameAsync(string profileKey, string nickname, CancellationToken ct) =>
        WriteAsync(w => w.Execute(ScoreSql.UpsertNickname, ("@profile_key", profileKey), ("@nickname", nickname),
            ("@updated_at", _clock.GetUtcNow().ToUnixTimeMilliseconds())));

    public Task<string?> GetNicknameAsync(string profileKey, CancellationToken ct) =>
        Read(r =>
        {
            var command = r.Command(ScoreSql.GetNickname, "@profile_key");
            command.Parameters[0].Value = profileKey;
            return command.ExecuteScalar() as string;
        });

    public async ValueTask DisposeAsync()
    {
        _disposed = true;
        await _stopping.CancelAsync();
        if (_checkpoints is not null)
            await _checkpoints;
        _writes.Writer.TryComplete();
        if (_writerLoop is not null)
            await _writerLoop;
        _writer?.Dispose();
        while (_readers.TryTake(out var reader))
            reader.Dispose();
    }

    /// <summary>
    /// Copies committed pages from the log into the database beside the writer, so posts never wait
    /// for the database file. Under steady posting the log is never copied whole between two batches
    /// (new ones keep arriving), so it would only grow. Once it is long, this loop copies again at
    /// once, each pass only what arrived during the last one, until a pass finds little new; then the
    /// writer copies that little itself between two batches, and its next batch starts the log again
    /// from its beginning.
    /// </summary>
    private async Task CheckpointLoopAsync(CancellationToken stop)
    {
        await using var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(stop);
            await using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            var passes = 0;
            long lastLength = 0;
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(passes == 0 ? CheckpointInterval : TimeSpan.FromMilliseconds(1), stop);
                long length;
                await _checkpointing.WaitAsync(stop);
                try
                {
                    // one row: busy, frames in the log, frames copied
                    using var result = checkpoint.ExecuteReader();
                    length = result.Read() ? result.GetInt64(1) : 0;
                }
                catch (SqliteException)
                {
                    // The disk refused: the writer still catches up by its own count.
                    passes = 0;
                    continue;
                }
                finally
                {
                    _checkpointing.Release();
                }
                if (length < CatchUpFrames)
                    passes = 0;
                else if (passes > 0 && (length - lastLength <= CatchUpFrames / 32 || passes >= 8))
                {
                    // Only a checkpoint that copies the whole log flushes the database file, and it
                    // would flush everything these passes copied: flushed here, the writer's is short.
                    DatabaseFile.TryFlush(connection);
                    _catchUp = true;
                    passes = 0;
                }
                else
                {
                    passes++;
                    lastLength = length;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (SqliteException)
        {
        }
    }

    private Task<T> WriteAsync<T>(Func<Writer, T> run)
    {
        var op = new WriteOp<T>(run);
        if (_disposed || !_writes.Writer.TryWrite(op))
            throw new ObjectDisposedException(nameof(SqliteScoreStore));
        return op.Done.Task;
    }

    private void WriterLoop()
    {
        var writer = _writer!;
        var batch = new List<WriteOp>(MaxBatch);
        var one = new WriteOp[1];
        var queue = _writes.Reader;
        while (queue.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.TryRead(out var next))
                batch.Add(next);
            if (!writer.TryCommit(batch) && batch.Count > 1)
            {
                // Something in the batch failed: run each on its own, so only that one fails.
                foreach (var op in batch)
                {
                    one[0] = op;
                    writer.TryCommit(one);
                }
            }
            // The batch has its answers; the next one waits for this.
            if (_catchUp || writer.FramesWritten >= 2 * CatchUpFrames)
            {
                _catchUp = false;
                _checkpointing.Wait();
                try
                {
                    writer.CatchUp();
                }
                finally
                {
                    _checkpointing.Release();
                }
            }
        }
    }

    private Task<T> Read<T>(Func<Reader, T> read)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_readers.TryTake(out var reader))
            Interlocked.Decrement(ref _idleReaders);
        else
        {
            var connection = new SqliteConnection(_connectionString);
            connection.Open();
            reader = new Reader(connection);
        }
        try
        {
            return Task.FromResult(read(reader));
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
        finally
        {
            if (_disposed)
                reader.Dispose();
            else if (Interlocked.Increment(ref _idleReaders) <= MaxIdleReaders)
                _readers.Add(reader);
            else
            {
                Interlocked.Decrement(ref _idleReaders);
                reader.Dispose();
            }
        }
    }

    private static DateTimeOffset FromMilliseconds(long milliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The one writing connection with its prepared statements; used only by the writer loop.</summary>
    private sealed class Writer(SqliteConnection connection, Action<int>? beforeCommit) : IDisposable
    {
        private readonly PreparedCommands _commands = new(connection);
        private readonly ScoreStatements _scores = new(connection);
        private SqliteTransaction? _tx;
        private long _framesWritten;

        public bool TryCommit(IReadOnlyList<WriteOp> ops)
        {
            try
            {
                using (_tx = connection.BeginTransaction())
                {
                    foreach (var op in ops)
                        op.Run(this);
                    beforeCommit?.Invoke(ops.Count);
                    _tx.Commit();
                }
            }
            catch (Exception e)
            {
                // Whatever went wrong goes to the callers; the loop itself must keep running.
                if (ops.Count == 1)
                    ops[0].Fail(e);
                return false;
            }
            finally
            {
                _tx = null;
            }
            foreach (var op in ops)
                op.Complete();
            return true;
        }

        public bool AddScore(ScoreEntry entry) => _scores.Add(entry);

        /// <summary>Pages this connection has written to the log since it last caught up.</summary>
        public long FramesWritten
        {
            get
            {
                raw.sqlite3_db_status(connection.Handle, raw.SQLITE_DBSTATUS_CACHE_WRITE, out var written, out _, 1);
                _framesWritten += written;
                return _framesWritten;
            }
        }

        /// <summary>
        /// Copies what the checkpoint loop has not copied yet, so that the next transaction starts the
        /// log again from its beginning. Failing here loses nothing: the log only stays longer.
        /// </summary>
        public void CatchUp()
        {
            _framesWritten = 0;
            try
            {
                SqliteScoreStore.Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
            }
            catch (SqliteException)
            {
            }
        }

        public int Execute(string sql, params (string Name, object Value)[] values) => Bind(sql, values).ExecuteNonQuery();

        public object? Scalar(string sql, params (string Name, object Value)[] values) => Bind(sql, values).ExecuteScalar();

        private SqliteCommand Bind(string sql, (string Name, object Value)[] values)
        {
            var command = Command(sql, values.Select(v => v.Name).ToArray());
            for (var i = 0; i < values.Length; i++)
                command.Parameters[i].Value = values[i].Value;
            return command;
        }

        private SqliteCommand Command(string sql, params string[] names)
        {
            var command = _commands.Get(sql, names);
            command.Transaction = _tx;
            return command;
        }

        public void Dispose()
        {
            _scores.Dispose();
            _commands.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>
    /// The two statements of every post, on the writer's own handle: bound by position from one reused
    /// buffer, the new id read from the connection, so a post costs no objects and no result reader.
    /// </summary>
    private sealed class ScoreStatements : IDisposable
    {
        private readonly sqlite3 _db;
        private readonly sqlite3_stmt _insert;
        private readonly sqlite3_stmt _best;
        private readonly int[] _insertAt;
        private readonly int[] _bestAt;
        private byte[] _text = new byte[512];

        public ScoreStatements(SqliteConnection connection)
        {
            _db = connection.Handle!;
            (_insert, _insertAt) = Prepare(ScoreSql.InsertScoreIfNew,
                "@session_id", "@user_name", "@user_email", "@email_key", "@score", "@received_at");
            try
            {
                (_best, _bestAt) = Prepare(ScoreSql.UpsertBest,
                    "@email_key", "@user_email", "@user_name", "@score", "@score_id", "@session_id", "@received_at");
            }
            catch
            {
                raw.sqlite3_finalize(_insert);
                throw;
            }
        }

        public bool Add(ScoreEntry entry)
        {
            // Missing texts fail here, as the bound commands did, before anything of the post is written.
            if (entry.SessionId is null || entry.UserName is null || entry.UserEmail is null)
                throw new InvalidOperationException("A score needs its session id, name and e-mail address.");
            var key = EmailIdentity.Key(entry.UserEmail);
            var receivedAt = entry.ReceivedAt.ToUnixTimeMilliseconds();
            Text(_insert, _insertAt[0], entry.SessionId);
            Text(_insert, _insertAt[1], entry.UserName);
            Text(_insert, _insertAt[2], entry.UserEmail);
            Text(_insert, _insertAt[3], key);
            Integer(_insert, _insertAt[4], entry.Score);
            Integer(_insert, _insertAt[5], receivedAt);
            Run(_insert);
            // ON CONFLICT DO NOTHING changed no row: the session id was stored already.
            if (raw.sqlite3_changes(_db) == 0)
                return false;
            var id = raw.sqlite3_last_insert_rowid(_db);
            Text(_best, _bestAt[0], key);
            Text(_best, _bestAt[1], entry.UserEmail);
            Text(_best, _bestAt[2], entry.UserName);
            Integer(_best, _bestAt[3], entry.Score);
            Integer(_best, _bestAt[4], id);
            Text(_best, _bestAt[5], entry.SessionId);
            Integer(_best, _bestAt[6], receivedAt);
            Run(_best);
            return true;
        }

        private (sqlite3_stmt, int[]) Prepare(string sql, params string[] names)
        {
            Check(raw.sqlite3_prepare_v3(_db, sql, raw.SQLITE_PREPARE_PERSISTENT, out var statement));
            var at = new int[names.Length];
            for (var i = 0; i < names.Length; i++)
                at[i] = raw.sqlite3_bind_parameter_index(statement, names[i]);
            return (statement, at);
        }

        // The same UTF-8 the bound commands wrote (a lone surrogate becomes U+FFFD).
        private void Text(sqlite3_stmt statement, int at, string value)
        {
            var most = Encoding.UTF8.GetMaxByteCount(value.Length);
            if (most > _text.Length)
                _text = new byte[Math.Max(most, _text.Length * 2)];
            var length = Encoding.UTF8.GetBytes(value, _text);
            Check(raw.sqlite3_bind_text(statement, at, _text.AsSpan(0, length)));
        }

        private void Integer(sqlite3_stmt statement, int at, long value) =>
            Check(raw.sqlite3_bind_int64(statement, at, value));

        private void Run(sqlite3_stmt statement)
        {
            try
            {
                var rc = raw.sqlite3_step(statement);
                if (rc != raw.SQLITE_DONE)
                    Check(rc);
            }
            finally
            {
                raw.sqlite3_reset(statement);
            }
        }

        private void Check(int rc)
        {
            if (rc != raw.SQLITE_OK && rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE)
                SqliteException.ThrowExceptionForRC(rc, _db);
        }

        public void Dispose()
        {
            raw.sqlite3_finalize(_insert);
            raw.sqlite3_finalize(_best);
        }
    }

    /// <summary>A read connection with the statements it has run kept prepared.</summary>
    private sealed class Reader(SqliteConnection connection) : IDisposable
    {
        private readonly PreparedCommands _commands = new(connection);

        public SqliteCommand Command(string sql, params string[] names) => _commands.Get(sql, names);

        public void Dispose()
        {
            _commands.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>The statements one connection has run, each made once with its parameters and kept.</summary>
    private sealed class PreparedCommands(SqliteConnection connection) : IDisposable
    {
        private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

        public SqliteCommand Get(string sql, string[] names)
        {
            if (!_commands.TryGetValue(sql, out var command))
            {
                command = connection.CreateCommand();
                command.CommandText = sql;
                foreach (var name in names)
                    command.Parameters.Add(new SqliteParameter { ParameterName = name });
                _commands[sql] = command;
            }
            return command;
        }

        public void Dispose()
        {
            foreach (var command in _commands.Values)
                command.Dispose();
        }
    }

    private abstract class WriteOp
    {
        public abstract void Run(Writer writer);

        public abstract void Complete();

        public abstract void Fail(Exception e);
    }

    private sealed class WriteOp<T>(Func<Writer, T> run) : WriteOp
    {
        private T _result = default!;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Run(Writer writer) => _result = run(writer);

        public override void Complete() => Done.TrySetResult(_result);

        public override void Fail(Exception e) => Done.TrySetException(e);
    }
}
