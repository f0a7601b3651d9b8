/*
 * Checks PreferenceStore against a real temporary folder, mostly by writing through one store and
 * opening a second one on the same file, so that the assertions see what reached the disk and not
 * what stayed in memory. xUnit creates a new instance of the class for each test, so tests share
 * neither the folder nor the captured log. Without a writeBehind clock a change is written during
 * the call that makes it. With a FakeTimeProvider the store holds changes back until the test
 * advances the clock by CommitDelay, or calls Flush or Dispose.
 */
using Microsoft.Extensions.Time.Testing;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Stores;

namespace RuvevEzarKicking.Platform.Tests.Stores;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _log = new();
    private readonly GameLog _gameLog;

    /// <summary>
    /// Assigned here because a field initializer cannot read another instance field, and the log
    /// needs _log as its sink.
    /// </summary>
    public PreferenceStoreTests() => _gameLog = new GameLog(_log);

    public void Dispose()
    {
        _folder.Dispose();
    }

    /// <summary>
    /// The same file InFolder works on, so a test can reopen it through the constructor that takes
    /// a full path.
    /// </summary>
    private string FilePath => _folder.File(PreferenceStore.DefaultFileName);

    [Fact]
    public void Values_are_committed_on_set_and_read_back_by_a_new_store()
    {
        var store = PreferenceStore.InFolder(_folder.Path, _gameLog);
        store.SetInt("HighScore", 42);
        // Quotes, backslashes and non-ASCII letters come back changed if either the JSON escaping
        // or the text encoding is wrong.
        store.SetString("username", "Kick \"Ace\" \\ é 名");
        // An empty string is a stored value, not a missing key: HasKey must be true and the
        // default must not be returned.
        store.SetString("email", "");

        var reopened = new PreferenceStore(FilePath, _gameLog);
        Assert.Equal(42, reopened.GetInt("HighScore", -1));
        Assert.Equal("Kick \"Ace\" \\ é 名", reopened.GetString("username", "UserNameIsNotDefined"));
        Assert.True(reopened.HasKey("email"));
        Assert.Equal("", reopened.GetString("email", "EmailIsNotDefined"));
        // The folder may hold nothing but the preference file, so no temporary file survives a
        // commit.
        Assert.Equal(["preferences.json"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Missing_keys_and_keys_of_the_other_type_read_as_the_default()
    {
        var store = PreferenceStore.InFolder(_folder.Path, _gameLog);
        store.SetInt("HighScore", 7);
        store.SetString("username", "12");

        // A value of the other type is not converted: the text "12" does not read as the number
        // 12, nor 7 as text.
        Assert.Equal("none", store.GetString("HighScore", "none"));
        Assert.Equal(-1, store.GetInt("username", -1));
        Assert.Equal(-1, store.GetInt("missing", -1));
        Assert.Equal("d", store.GetString("missing", "d"));

        // A key holds one value of one type, so the text replaces the 7, and the reopened store
        // answers GetInt with the default 0.
        store.SetString("HighScore", "now text");
        Assert.Equal(0, new PreferenceStore(FilePath, _gameLog).GetInt("HighScore", 0));
    }

    [Fact]
    public void Deleted_keys_are_gone_after_reopening()
    {
        var store = PreferenceStore.InFolder(_folder.Path, _gameLog);
        store.SetString("sso_ticket", "t");
        store.SetInt("isFirstTime", 1);
        store.DeleteKey("sso_ticket");

        var reopened = new PreferenceStore(FilePath, _gameLog);
        Assert.False(reopened.HasKey("sso_ticket"));
        Assert.True(reopened.HasKey("isFirstTime"));
    }

    /// <summary>
    /// The cases are text that is not JSON, JSON cut off inside a value, a fraction where an
    /// integer belongs, a root that is not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1,\"values\":{\"HighScore\":{\"int\":")]
    [InlineData("{\"format\":1,\"values\":{\"HighScore\":{\"int\":1.5}}}")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_damaged_file_reads_as_empty_is_logged_and_kept_aside(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = new PreferenceStore(FilePath, _gameLog);
        Assert.False(store.HasKey("HighScore"));
        // Exactly one line may report the damage, and it must name both the file and, as checked
        // below, the copy set aside.
        var line = Assert.Single(_log.Lines, l => l.Contains(FilePath) && l.Contains("damaged"));

        var aside = Directory.GetFiles(_folder.Path, "preferences.json.damaged-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Contains(Path.GetFileName(aside[0]), line);

        // The store stays usable after the damage: it writes a new file at the old path and leaves
        // the copy's content as it was.
        store.SetInt("HighScore", 3);
        Assert.Equal(3, new PreferenceStore(FilePath, _gameLog).GetInt("HighScore", 0));
        Assert.Equal(content, File.ReadAllText(aside[0]));
    }

    [Fact]
    public void A_failing_write_is_logged_keeps_values_in_memory_and_is_retried_by_save()
    {
        // A file takes the name the store needs as its folder, so the write fails without any
        // change to permissions.
        var blocker = _folder.File("blocked");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var path = Path.Combine(blocker, PreferenceStore.DefaultFileName);

        var store = new PreferenceStore(path, _gameLog);
        store.SetInt("HighScore", 9);

        Assert.Equal(9, store.GetInt("HighScore", 0));
        Assert.Contains(_log.Lines, l => l.Contains("could not be written") && l.Contains(path));

        // This only clears the way: the folder still does not exist, so Save has to create it
        // before it can write the 9 kept in memory.
        File.Delete(blocker);
        store.Save();
        Assert.Equal(9, new PreferenceStore(path, _gameLog).GetInt("HighScore", 0));
    }

    [Fact]
    public void Temporary_files_of_dead_writers_are_removed_on_open()
    {
        // Planted before the store opens, as the preference file's name plus a .tmp- suffix, to
        // look like the leftover of a writer that is gone.
        var stale = FilePath + ".tmp-999999999-abc";
        File.WriteAllText(stale, "half written");
        PreferenceStore.InFolder(_folder.Path, _gameLog).SetInt("HighScore", 1);

        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void Write_behind_keeps_a_change_in_memory_at_once_and_commits_every_change_of_its_window_in_one_write()
    {
        var clock = new FakeTimeProvider();
        using var store = PreferenceStore.InFolder(_folder.Path, _gameLog, writeBehind: clock);
        store.SetInt("HighScore", 7);
        Assert.Equal(7, store.GetInt("HighScore"));
        // One millisecond short of the delay, so nothing may be on disk yet.
        clock.Advance(PreferenceStore.CommitDelay - TimeSpan.FromMilliseconds(1));
        Assert.False(File.Exists(FilePath), "written before the writer's turn");
        store.SetString("username", "Kim");
        Assert.False(store.IsCommitted);

        // The delay counts from the first change. If the second change had restarted it, this last
        // millisecond would not be enough to commit. FakeTimeProvider runs due timers inside
        // Advance, so the result can be checked at once.
        clock.Advance(TimeSpan.FromMilliseconds(1));

        Assert.True(store.IsCommitted);
        var reopened = new PreferenceStore(FilePath, _gameLog);
        Assert.Equal(7, reopened.GetInt("HighScore"));
        Assert.Equal("Kim", reopened.GetString("username"));
        // Until the write, a change exists only in memory, so the delay has to stay short.
        Assert.True(PreferenceStore.CommitDelay < TimeSpan.FromMilliseconds(100));
    }

    [Fact]
    public void Write_behind_replaces_the_file_whole_so_it_always_holds_one_committed_state()
    {
        var clock = new FakeTimeProvider();
        using var store = PreferenceStore.InFolder(_folder.Path, _gameLog, writeBehind: clock);
        store.SetInt("n", 1);
        store.SetString("text", "one");
        clock.Advance(PreferenceStore.CommitDelay);
        var first = File.ReadAllText(FilePath);

        store.SetInt("n", 2);
        store.DeleteKey("text");
        // Pending changes must not touch the file early: it still holds the first state in full,
        // with neither the new number nor the deletion.
        Assert.Equal(first, File.ReadAllText(FilePath));
        clock.Advance(PreferenceStore.CommitDelay);

        var reopened = new PreferenceStore(FilePath, _gameLog);
        Assert.Equal(2, reopened.GetInt("n"));
        Assert.False(reopened.HasKey("text"));
        Assert.Equal(["preferences.json"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Flush_and_dispose_write_pending_changes_at_once_and_later_changes_are_written_on_the_spot()
    {
        var clock = new FakeTimeProvider();
        // Not in a using declaration, because the test disposes the store halfway and goes on
        // using it. The clock is never advanced, so only Flush, Dispose or a direct write can
        // bring a value to disk.
        var store = PreferenceStore.InFolder(_folder.Path, _gameLog, writeBehind: clock);
        store.SetInt("HighScore", 3);
        store.Flush();
        Assert.Equal(3, new PreferenceStore(FilePath, _gameLog).GetInt("HighScore"));

        store.SetInt("HighScore", 4);
        store.Dispose();
        Assert.Equal(4, new PreferenceStore(FilePath, _gameLog).GetInt("HighScore"));

        // a store disposed before the last change still keeps that change
        store.SetInt("HighScore", 5);
        Assert.Equal(5, new PreferenceStore(FilePath, _gameLog).GetInt("HighScore"));
    }

    [Fact]
    public void A_failing_background_write_is_logged_and_retried_by_the_next_change()
    {
        var clock = new FakeTimeProvider();
        var blocker = _folder.File("blocked");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var path = Path.Combine(blocker, PreferenceStore.DefaultFileName);
        using var store = new PreferenceStore(path, _gameLog, writeBehind: clock);

        store.SetInt("HighScore", 9);
        clock.Advance(PreferenceStore.CommitDelay);
        Assert.Contains(_log.Lines, l => l.Contains("could not be written") && l.Contains(path));
        Assert.Equal(9, store.GetInt("HighScore"));

        File.Delete(blocker);
        // Sets the value the store already holds. It must still lead to a write, because the
        // earlier 9 never reached the disk; skipping equal values here would lose it.
        store.SetInt("HighScore", 9);
        clock.Advance(PreferenceStore.CommitDelay);
        Assert.Equal(9, new PreferenceStore(path, _gameLog).GetInt("HighScore"));
    }
}
