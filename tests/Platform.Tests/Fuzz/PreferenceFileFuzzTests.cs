/*
 * Opens several hundred damaged preference files and checks which of two ways the store took,
 * judged by whether a ".damaged-" file appeared beside the original. Without one, the file must be
 * untouched and no error logged; with one, it must hold the exact damaged bytes and an error must
 * name it. On both ways the store must then accept a new value and keep it on disk. The temporary
 * folder and the log are shared by all cases, so each case takes its own subfolder and clears the
 * log.
 */
using System.Text;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Tests.Stores;

using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Platform.Tests.Fuzz;

/// <summary>Damaged preference files: opening never throws, and a file that is not read is kept aside unchanged.</summary>
public sealed class PreferenceFileFuzzTests : IDisposable
{
    private const int Cases = 300;
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _log = new();
    private readonly GameLog _gameLog;

    public PreferenceFileFuzzTests() => _gameLog = new GameLog(_log);

    public void Dispose()
    {
        _folder.Dispose();
    }

    /// <summary>
    /// Lets the store write the starting file, so the mutations begin from its real format. The
    /// values bring in a negative number, an empty string, quotes and non-ASCII text. No Save is
    /// called, so this relies on each set reaching the disk by itself.
    /// </summary>
    private byte[] ValidFile(string folder)
    {
        var store = PreferenceStore.InFolder(folder, _gameLog);
        store.SetInt("HighScore", 42);
        store.SetString("username", "Kick \"Ace\" é 名");
        store.SetString("sso_ticket", "");
        store.SetInt("isFirstTime", -1);
        return File.ReadAllBytes(store.FilePath);
    }

    [Theory]
    [InlineData(9301)]
    public void A_damaged_file_is_read_or_kept_aside_and_the_store_goes_on(int seed)
    {
        var valid = ValidFile(_folder.File("original"));
        var random = new Random(seed);
        for (var i = 0; i < Cases; i++)
        {
            // With a folder per case, the search for files kept aside cannot pick up one from an
            // earlier case.
            var folder = Directory.CreateDirectory(_folder.File("case-" + i)).FullName;
            var path = Path.Combine(folder, PreferenceStore.DefaultFileName);
            // About one case in five is pure noise of 0 to 63 bytes, which includes an empty file;
            // the others are mutations of the valid one.
            var content = random.Next(5) == 0
                ? Enumerable.Range(0, random.Next(0, 64)).Select(_ => (byte)random.Next(256)).ToArray()
                : ByteMutator.Mutate(valid, random);
            File.WriteAllBytes(path, content);
            // An error left from an earlier case would otherwise fail the branch that expects
            // none.
            _log.Clear();
            var context = $"seed {seed} case {i}: {Encoding.UTF8.GetString(content)}";

            PreferenceStore store;
            try
            {
                store = new PreferenceStore(path, _gameLog);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{context}: threw {e}");
            }

            var aside = Directory.GetFiles(folder, PreferenceStore.DefaultFileName + ".damaged-*");
            if (aside.Length == 0)
            {
                Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(path)), context + ": read, yet the file changed");
                Assert.True(_log.Entries.All(e => e.Level != LogLevel.Error), context + ": read, yet an error was logged");
            }
            else
            {
                Assert.True(aside.Length == 1, context + ": kept aside more than once");
                Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside[0])), context + ": the kept file differs");
                Assert.True(_log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(Path.GetFileName(aside[0]))),
                    context + ": kept aside without a log line naming it");
                // Once a file is set aside, none of its values may leak into the store, even if
                // part of it was legible.
                Assert.False(store.HasKey("HighScore"), context);
            }

            store.SetInt("afterwards", i);
            // Reads through a second store, so the value must come from the file and not from
            // memory. The default of -1 can never equal i.
            Assert.True(new PreferenceStore(path, _gameLog).GetInt("afterwards", -1) == i, context + ": the store did not go on");
        }
    }
}
