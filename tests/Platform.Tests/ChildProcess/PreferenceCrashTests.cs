/*
 * Checks that stored preferences survive the end of the process that writes them, which takes a
 * real child process. StartWriter launches a separate writer program on a store file in a
 * temporary folder. One test kills it again and again at varying moments and then opens the same
 * file here to see whether it holds a consistent state. The other lets the child exit normally and
 * checks that its last change reached the file.
 */
using System.Diagnostics;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Tests.Stores;

namespace RuvevEzarKicking.Platform.Tests.ChildProcess;

public sealed class PreferenceCrashTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Killing_a_writer_at_random_moments_always_leaves_a_committed_state()
    {
        var path = _folder.File(PreferenceStore.DefaultFileName);
        // A fixed seed repeats the same delays in each run, although the exact point where a kill
        // lands still depends on the timing of the machine.
        var random = new Random(1234);
        var previous = 0;
        var advanced = 0;

        // The file is kept between rounds, so each new writer starts from what the killed one left
        // behind.
        for (var round = 0; round < 8; round++)
        {
            using var child = StartWriter(path);
            try
            {
                // Waits until the child says that it is writing, so that the delay counts from
                // there and not from process start. The time limit keeps a child that never
                // reports from hanging the test.
                var first = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.Equal("writing", first);
                await Task.Delay(random.Next(5, 120));
            }
            finally
            {
                // In a finally block, so the child does not outlive a failed assertion. Waiting
                // for its exit makes sure that it has stopped touching the file before the store
                // is opened below.
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }

            var store = new PreferenceStore(path);
            // The defaults of -1 mean that a value was not in the file.
            var n = store.GetInt("n", -1);
            var blob = store.GetString("blob", "");
            var check = store.GetInt("check", -1);

            // A state is committed after each single set: n first, then its text, then its check value.
            Assert.True(n >= 1, $"round {round}: n = {n}");
            // A kill between two commits leaves the text one step behind the number, so n = 5 may
            // go with the text of 4 or 5 but with no other or partial text.
            Assert.True(blob == Blob(n) || blob == Blob(n - 1), $"round {round}: text does not belong to n = {n}");
            // For n = 5 the check value is 35 or 28. With n = 1 it may be missing, because the
            // first check value may not have been written yet.
            Assert.True(check == n * 7 || check == (n - 1) * 7 || (n == 1 && check == -1), $"round {round}: check {check} for n = {n}");
            // Falling back to an older number would mean that a committed state was lost.
            Assert.True(n >= previous, $"round {round}: n went back from {previous} to {n}");
            if (n > previous) advanced++;
            previous = n;

            Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
            Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp-*"));
        }

        // The checks above would also pass if the writer stood still after its first commit, so at
        // least 6 of the 8 rounds must have moved n forward.
        Assert.True(advanced >= 6, $"the writer made progress in only {advanced} rounds");
    }

    [Fact]
    public async Task A_change_still_waiting_for_the_background_writer_is_written_when_the_process_ends()
    {
        var path = _folder.File(PreferenceStore.DefaultFileName);
        using var child = StartWriter(path, "--set-and-return", "username", "Kim");
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, child.ExitCode);
        // A new store in this process reads the file afresh, so the value can only have come from
        // disk.
        Assert.Equal("Kim", new PreferenceStore(path).GetString("username"));
    }

    /// <summary>
    /// Repeats the number 4000 times, so n = 12 gives 12000 characters and a cut or mixed text
    /// cannot match. Zero gives the same result as a missing text, which covers a kill before the
    /// first text was committed.
    /// </summary>
    private static string Blob(int n) => n <= 0 ? "" : string.Concat(Enumerable.Repeat($"{n}:", 4000));

    private static Process StartWriter(string path, params string[] more)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PreferenceCrashWriter.dll");
        // The variable, when set and not empty, names the dotnet host to use; otherwise the one on
        // the search path is started.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(path);
        // Arguments are added one by one, so a path with spaces needs no quoting.
        foreach (var a in more) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the writer");
    }
}
