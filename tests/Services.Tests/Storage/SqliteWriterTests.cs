using Microsoft.Data.Sqlite;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Tests.Storage;

/// <summary>
/// The SQLite writer binds a post's texts itself and keeps the log short by copying it between
/// batches; these tests read back what it stored and watch the log's file.
/// </summary>
public sealed class SqliteWriterTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sqlite-writer-").FullName;

    private string DbPath => Path.Combine(_dir, "scores.db");

    private async Task<SqliteScoreStore> OpenAsync(TimeSpan? checkpointInterval = null, int catchUpFrames = 4000)
    {
        var store = new SqliteScoreStore(DbPath)
        {
            CheckpointInterval = checkpointInterval ?? TimeSpan.FromMilliseconds(100),
            CatchUpFrames = catchUpFrames,
        };
        await store.InitializeAsync(CancellationToken.None);
        return store;
    }

    public static TheoryData<string, string> Texts => new()
    {
        { "", "" },
        { "Zoë Ñuñez", "Zoë Ñuñez" },
        { "\U0001F600 \U0001F468\u200D\U0001F469\u200D\U0001F467", "\U0001F600 \U0001F468\u200D\U0001F469\u200D\U0001F467" },
        { "a\0b", "a\0b" },
        // A lone surrogate is no text in UTF-8: it is stored as U+FFFD, as the library's own binding stores it.
        { "x\ud800y\udfff", "x\uFFFDy\uFFFD" },
        // longer than the writer's first text buffer
        { new string('é', 3000) + "\U0001F600", new string('é', 3000) + "\U0001F600" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task A_post_s_texts_read_back_as_they_were_posted(string text, string stored)
    {
        await using var store = await OpenAsync();
        var entry = new ScoreEntry(Guid.NewGuid().ToString(), text, text + "@example.com", 7, DateTimeOffset.UtcNow);

        Assert.True(await store.TryAddScoreAsync(entry, CancellationToken.None));

        var found = await store.FindScoreAsync(entry.SessionId, CancellationToken.None);
        Assert.Equal((stored, stored + "@example.com", 7), (found?.UserName, found?.UserEmail, found?.Score));
        var best = Assert.Single(await store.GetRankedPlayersAsync(10, CancellationToken.None));
        Assert.Equal((stored, stored + "@example.com", entry.SessionId), (best.UserName, best.UserEmail, best.SessionId));
    }

    [Fact]
    public async Task Without_the_checkpoint_loop_the_writer_still_starts_the_log_again_and_loses_no_post()
    {
        // Each post alone writes a few pages; 300 of them would make a log of several MiB.
        const int catchUp = 64;
        var store = await OpenAsync(Timeout.InfiniteTimeSpan, catchUp);
        var entries = Enumerable.Range(0, 300).Select(i => new ScoreEntry(Guid.NewGuid().ToString(), "Player " + (i % 7),
            $"p{i % 7}@example.com", i % 30, DateTimeOffset.UtcNow)).ToList();
        long longest = 0;
        await using (store)
        {
            foreach (var entry in entries)
            {
                Assert.True(await store.TryAddScoreAsync(entry, CancellationToken.None));
                longest = Math.Max(longest, new FileInfo(DbPath + "-wal").Length);
            }
        }

        // The writer catches up at twice its threshold by its own count: the log never grew far past that.
        Assert.InRange(longest, 1, 4 * catchUp * 4096);
        await using var reopened = await OpenAsync();
        Assert.Equal(entries.Count, await reopened.CountScoresAsync(CancellationToken.None));
        foreach (var entry in entries.Where((_, i) => i % 37 == 0))
            Assert.Equal(entry.Score, (await reopened.FindScoreAsync(entry.SessionId, CancellationToken.None))?.Score);
    }

    [Fact]
    public async Task The_database_file_is_flushed_through_sqlite_s_own_handle_and_stays_readable()
    {
        await using (var store = await OpenAsync())
            Assert.True(await store.TryAddScoreAsync(new ScoreEntry(Guid.NewGuid().ToString(), "Ada", "ada@example.com", 3,
                DateTimeOffset.UtcNow), CancellationToken.None));
        await using (var connection = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            await connection.OpenAsync();
            Assert.True(DatabaseFile.TryFlush(connection));
            Assert.True(DatabaseFile.TryFlush(connection));
        }

        await using var reopened = await OpenAsync();
        Assert.Equal(1, await reopened.CountScoresAsync(CancellationToken.None));
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
        return Task.CompletedTask;
    }
}
