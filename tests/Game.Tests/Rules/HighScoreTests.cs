/*
 * Checks when GameManager replaces the stored high score and when the new value reaches the disk.
 * Each test works on a preferences file in its own temporary folder and hands a PreferenceStore to
 * the manager through RulesScene's configure callback. What is on disk is checked by opening
 * another store on the same file.
 */
using Microsoft.Extensions.Time.Testing;
using RuvevEzarKicking.Platform.Stores;

namespace RuvevEzarKicking.Tests.Rules;

public sealed class HighScoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rules-highscore-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PreferencesFile => Path.Combine(_folder, PreferenceStore.DefaultFileName);

    [Fact]
    public void An_equal_score_writes_nothing_and_one_point_more_is_stored_at_once_and_survives_a_new_scene()
    {
        var seed = new PreferenceStore(PreferencesFile);
        seed.SetInt("HighScore", 12);

        var store = new PreferenceStore(PreferencesFile);
        using (var s = NewScene(store, scoreIncrement: 6))
        {
            Assert.Equal(12, s.Manager.HighScore);
            // a write would bring the file back
            File.Delete(PreferencesFile);
            // Two goals of 6 only equal the stored 12, which must not count as a new record; the
            // one point added later makes 13 and does.
            s.Manager.StartGame.Raise();
            s.Goal();
            s.Goal();
            Assert.Equal(12, s.Manager.HighScore);
            Assert.False(File.Exists(PreferencesFile));

            s.Manager.AddToScore(1);
            Assert.Equal(13, s.Manager.HighScore);
            Assert.Equal(13, new PreferenceStore(PreferencesFile).GetInt("HighScore"));
        }

        using (var s = NewScene(new PreferenceStore(PreferencesFile), scoreIncrement: 6))
        {
            Assert.Equal(13, s.Manager.HighScore);
            s.Manager.StartGame.Raise();
            s.Goal();
            Assert.Equal(13, s.Manager.HighScore); // a new match starts from 0
        }
    }

    [Fact]
    public void With_the_background_writer_a_beaten_high_score_is_in_memory_at_once_and_on_disk_within_the_commit_window()
    {
        // This clock moves only when the test advances it, so the delayed write cannot happen
        // before the file's absence is checked.
        var clock = new FakeTimeProvider();
        using var store = new PreferenceStore(PreferencesFile, writeBehind: clock);
        using var s = NewScene(store, scoreIncrement: 6);
        s.Manager.StartGame.Raise();

        s.Goal();

        Assert.Equal(6, s.Manager.HighScore);
        // The store answers with the new value while the write is still pending, so readers of the
        // same store need not wait for the disk.
        Assert.Equal(6, store.GetInt("HighScore"));
        Assert.False(File.Exists(PreferencesFile), "the goal's frame waited for the disk");
        clock.Advance(PreferenceStore.CommitDelay);
        Assert.Equal(6, new PreferenceStore(PreferencesFile).GetInt("HighScore"));
    }

    /// <summary>
    /// The store is assigned in the callback because that runs before the scene's first tick.
    /// </summary>
    private static RulesScene NewScene(PreferenceStore store, int scoreIncrement) =>
        new(scoreIncrement: scoreIncrement, configure: m => m.preferenceStore = store);
}
