/*
 * Follows one preference through a write fault and out of it again. A first store saves 5 while
 * the folder works; the folder is then blocked, and a second store sets new values that it can
 * hold only in memory. After the block is lifted, Save must bring those values to disk, where a
 * third store finds them. Machines that cannot produce the fault skip the test.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Tests.Stores;

namespace RuvevEzarKicking.Platform.Tests.Fuzz;

/// <summary>A data folder that stops taking writes: a clear log line, values kept, nothing lost once it takes writes again.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceFolderFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _log = new();
    private readonly GameLog _gameLog;

    public PreferenceFolderFaultTests() => _gameLog = new GameLog(_log);

    public void Dispose()
    {
        _folder.Dispose();
    }

    [SkippableTheory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void A_folder_that_refuses_writes_is_logged_and_no_preference_is_lost(string fault)
    {
        Skip.If(OperatingSystem.IsWindows(), "folder modes and mounts are Unix features");
        var data = Directory.CreateDirectory(_folder.File("data")).FullName;
        UnwritableFolder? blocked;
        string reason;
        PreferenceStore store;
        if (fault == "full")
        {
            // Mounting has to come before the first save, since a later mount would hide the file;
            // filling comes after it, so that the 5 still fits.
            blocked = UnwritableFolder.Full(data, out reason);
            Skip.If(blocked is null, reason);
            store = PreferenceStore.InFolder(data, _gameLog);
            store.SetInt("HighScore", 5);
            blocked.Fill();
        }
        else
        {
            store = PreferenceStore.InFolder(data, _gameLog);
            store.SetInt("HighScore", 5);
            // Here the order is the reverse: the file must be saved before the folder stops taking
            // writes.
            blocked = UnwritableFolder.ReadOnly(data, out reason);
            Skip.If(blocked is null, reason);
        }

        using (blocked)
        {
            var path = store.FilePath;
            var reopened = new PreferenceStore(path, _gameLog);
            reopened.SetInt("HighScore", 9);
            reopened.SetString("username", "Kicker");

            Assert.Equal(9, reopened.GetInt("HighScore", 0));
            Assert.Equal("Kicker", reopened.GetString("username", ""));
            Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be written") && e.Message.Contains(path));
            // A fresh store sees only the disk, so 5 proves that the failed writes left the old
            // file whole.
            Assert.Equal(5, new PreferenceStore(path, _gameLog).GetInt("HighScore", 0));

            // Deleting the filler frees space and keeps the mount, whose files would vanish with
            // an unmount. In the read-only case the undo runs here and again when the using block
            // ends, so it must bear repeating.
            if (fault == "full") File.Delete(Path.Combine(data, "filler"));
            else blocked.Dispose();
            // Nothing is set again before this call, so the store must remember by itself that
            // earlier values are unsaved.
            reopened.Save();

            var after = new PreferenceStore(path, _gameLog);
            Assert.Equal((9, "Kicker"), (after.GetInt("HighScore", 0), after.GetString("username", "")));
        }
    }
}
