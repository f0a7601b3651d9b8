/*
 * Tests how the SQLite store groups concurrent writes, through its BeforeCommit hook. OpenAsync
 * installs a hook that records each batch's size, then may wait at the gate and may throw in place
 * of the commit. QueueBehindGateAsync parks the writer on one entry and queues the others behind
 * it; the test then sets the gate and checks answers, batch sizes and stored rows. The gate is not
 * reset, so a test can hold the writer once. Stores are reopened where a test must show that the
 * data reached the database file.
 */
using Microsoft.Data.Sqlite;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Tests.Storage;

/// <summary>
/// The SQLite writer commits every waiting write in one transaction. These tests hold the first commit
/// at a gate, so the writes queued behind it meet in one batch, and watch what each caller hears.
/// </summary>
public sealed class GroupCommitTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("group-commit-").FullName;
    private readonly ManualResetEventSlim _gate = new(false);
    /// <summary>
    /// Sizes in commit order. The hook adds to it while tests read it, so every access takes the
    /// lock on the list itself.
    /// </summary>
    private readonly List<int> _batches = [];
    /// <summary>
    /// Both flags are set by the test and read in the hook, which may run on another thread;
    /// volatile makes the change visible there.
    /// </summary>
    private volatile bool _failCommits;
    private volatile bool _holding = true;
    private SqliteScoreStore? _store;

    private string DbPath => Path.Combine(_dir, "scores.db");

    private async Task<SqliteScoreStore> OpenAsync()
    {
        var store = new SqliteScoreStore(DbPath)
        {
            BeforeCommit = count =>
            {
                // The size is recorded before the wait, because QueueBehindGateAsync takes the new
                // entry as the sign that the writer has arrived.
                lock (_batches)
                    _batches.Add(count);
                // The time limit keeps a test that does not open the gate from hanging the writer
                // for good.
                if (_holding)
                    _gate.Wait(TimeSpan.FromSeconds(30));
                if (_failCommits)
                    throw new SqliteException("disk I/O error", 10);
            },
        };
        await store.InitializeAsync(CancellationToken.None);
        return store;
    }

    private static ScoreEntry Entry(string sessionId, string email, int score) =>
        new(sessionId, "Player " + email, email, score, DateTimeOffset.UtcNow);

    /// <summary>
    /// The remainder keeps scores from 0 to 29 for non-negative i, and the fresh session id keeps
    /// entries from colliding. For the holder's -1 the remainder is -1 too.
    /// </summary>
    private static ScoreEntry NewEntry(int i) => Entry(Guid.NewGuid().ToString(), $"p{i}@example.com", i % 30);

    /// <summary>Starts one write that holds the writer at the gate, then queues <paramref name="entries"/> behind it.</summary>
    private async Task<(Task<bool> Holder, Task<bool>[] Queued)> QueueBehindGateAsync(SqliteScoreStore store, IReadOnlyList<ScoreEntry> entries)
    {
        // Earlier commits may already be in the list, so the wait below looks for growth and not
        // for a first entry.
        int before;
        lock (_batches)
            before = _batches.Count;
        var holder = store.TryAddScoreAsync(NewEntry(-1), CancellationToken.None);
        // The writer has taken the holder's batch once it reaches the gate.
        while (true)
        {
            lock (_batches)
                if (_batches.Count > before)
                    break;
            await Task.Delay(1);
        }
        // ToArray makes the calls now and in order; a lazy query would start them only when
        // enumerated, perhaps after the gate opened.
        var queued = entries.Select(e => store.TryAddScoreAsync(e, CancellationToken.None)).ToArray();
        Assert.All(queued, t => Assert.False(t.IsCompleted));
        return (holder, queued);
    }

    [Fact]
    public async Task Writes_queued_behind_a_commit_share_the_next_one_and_each_hears_its_own_answer_once_it_is_stored()
    {
        _store = await OpenAsync();
        var entries = Enumerable.Range(0, 40).Select(NewEntry).ToList();

        var (holder, queued) = await QueueBehindGateAsync(_store, entries);
        Assert.False(holder.IsCompleted);
        _gate.Set();
        Assert.True(await holder);
        Assert.All(await Task.WhenAll(queued), Assert.True);

        // The holder commits alone and the 40 queued writes share one commit: [1, 40].
        lock (_batches)
            Assert.Equal([1, entries.Count], _batches);
        // Closing and reopening makes the counts come from the file and not from anything the
        // first store held in memory.
        await _store.DisposeAsync();
        _store = await OpenAsync();
        Assert.Equal(entries.Count + 1, await _store.CountScoresAsync(CancellationToken.None));
        foreach (var entry in entries)
            Assert.Equal(entry.Score, (await _store.FindScoreAsync(entry.SessionId, CancellationToken.None))?.Score);
    }

    [Fact]
    public async Task Within_one_batch_the_second_post_of_a_session_id_is_refused_and_the_first_kept()
    {
        _store = await OpenAsync();
        var session = Guid.NewGuid().ToString();
        var first = Entry(session, "first@example.com", 7);
        var second = Entry(session, "second@example.com", 9);
        var other = NewEntry(3);

        var (_, queued) = await QueueBehindGateAsync(_store, [first, second, other]);
        _gate.Set();

        var answers = await Task.WhenAll(queued);
        Assert.Equal(new[] { true, false, true }, answers);
        // The refused duplicate still counts towards its batch, so the size is 3 although two rows
        // are added.
        lock (_batches)
            Assert.Equal(3, _batches[1]);
        var stored = await _store.FindScoreAsync(session, CancellationToken.None);
        Assert.Equal(("first@example.com", 7), (stored?.UserEmail, stored?.Score));
        var board = await _store.GetRankedPlayersAsync(10, CancellationToken.None);
        Assert.DoesNotContain(board, p => p.UserEmail == "second@example.com");
    }

    [Fact]
    public async Task One_bad_write_in_a_batch_fails_alone_and_the_others_of_its_batch_are_stored()
    {
        _store = await OpenAsync();
        var good = Enumerable.Range(0, 5).Select(NewEntry).ToList();
        // No name to bind: its statement fails inside the batch's transaction, after two writes of the batch ran.
        var bad = new ScoreEntry(Guid.NewGuid().ToString(), null!, "bad@example.com", 4, DateTimeOffset.UtcNow);

        var (_, queued) = await QueueBehindGateAsync(_store, [good[0], good[1], bad, good[2], good[3], good[4]]);
        _gate.Set();

        // The bad write is awaited by itself first, since Task.WhenAll over the whole array would
        // throw and hide the other answers.
        await Assert.ThrowsAsync<InvalidOperationException>(() => queued[2]);
        Assert.All(await Task.WhenAll(queued.Where((_, i) => i != 2)), Assert.True);
        // The holder's commit, then the five good writes each on its own: the batch they shared never reached its commit.
        lock (_batches)
            Assert.Equal(Enumerable.Repeat(1, 6), _batches);
        Assert.Null(await _store.FindScoreAsync(bad.SessionId, CancellationToken.None));
        foreach (var entry in good)
            Assert.NotNull(await _store.FindScoreAsync(entry.SessionId, CancellationToken.None));
    }

    [Fact]
    public async Task A_failing_commit_fails_every_post_of_its_batch_and_keeps_every_post_answered_before()
    {
        // The first ten writes must pass freely: the gate is still closed and can be opened only
        // once.
        _holding = false;
        _store = await OpenAsync();
        var accepted = Enumerable.Range(0, 10).Select(NewEntry).ToList();
        Assert.All(await Task.WhenAll(accepted.Select(e => _store.TryAddScoreAsync(e, CancellationToken.None))), Assert.True);

        // Set before the holder is queued, so the holder's own commit also stops at the gate and
        // then fails.
        _holding = true;
        _failCommits = true;
        var refused = Enumerable.Range(10, 12).Select(NewEntry).ToList();
        var (holder, failing) = await QueueBehindGateAsync(_store, refused);
        _gate.Set();
        foreach (var post in failing.Prepend(holder))
            Assert.Equal(10, (await Assert.ThrowsAsync<SqliteException>(() => post)).SqliteErrorCode);
        // Contains is used because the ten earlier writes may have been split into any number of
        // batches; the 12 refused ones must have met in one.
        lock (_batches)
            Assert.Contains(refused.Count, _batches);

        // The gate stays open, so although _holding is still true this write passes without
        // waiting. It shows that the writer goes on after a failed commit.
        _failCommits = false;
        var after = NewEntry(99);
        Assert.True(await _store.TryAddScoreAsync(after, CancellationToken.None));
        await _store.DisposeAsync();
        _store = await OpenAsync();
        foreach (var entry in accepted.Append(after))
            Assert.NotNull(await _store.FindScoreAsync(entry.SessionId, CancellationToken.None));
        foreach (var entry in refused)
            Assert.Null(await _store.FindScoreAsync(entry.SessionId, CancellationToken.None));
        Assert.Equal(accepted.Count + 1, await _store.CountScoresAsync(CancellationToken.None));
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Opened before the store is disposed, so a writer still parked after a failed assertion
        // can finish.
        _gate.Set();
        if (_store is not null)
            await _store.DisposeAsync();
        _gate.Dispose();
        try
        {
            // A database file that is still in use must not turn a passed test into a failed one.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
