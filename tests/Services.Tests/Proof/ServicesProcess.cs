/*
 * Runs the services in a process of their own, so that a test can kill them without ending itself.
 * StartAsync launches the program, learns its address from a line on standard output, polls the
 * configuration until it answers 200, and only then returns the object. If the process exits
 * early, the start fails with the exit code and the collected error lines. Callers use the address
 * to send requests and KillHard or Dispose to end the process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Services.Tests.Proof;

/// <summary>The services as a program of their own, started with dotnet on a loopback port and a data folder.</summary>
internal sealed class ServicesProcess : IDisposable
{
    private readonly Process _process;

    /// <summary>
    /// Filled by the error reader's callbacks while the exit handler or the polling loop may be
    /// reading it, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _errors = new();

    private ServicesProcess(Process process) => _process = process;

    /// <summary>
    /// Empty until the process has reported its address, then always with a final slash, so paths
    /// are appended without a leading one.
    /// </summary>
    public string BaseAddress { get; private set; } = "";
    public string ScoreUrl => BaseAddress + "ruvevezar/api/score";
    public bool HasExited => _process.HasExited;

    // Port 0 and the address the program reports: a port picked here could be taken before it binds.
    public static async Task<ServicesProcess> StartAsync(string dataDir, string keyFile, params string[] more)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "RuvevEzarKicking.Services.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] args = [program, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--signing-key-file", keyFile, "--quiet",
            // a soak: every post from the one loopback client must get through
            "--score-posts-per-minute", "0", .. more];
        // ArgumentList passes each value as one argument, so a folder path with spaces needs no
        // quoting.
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        // Asynchronous continuations keep the rest of StartAsync from running inside the output or
        // exit callback that completes this.
        var reported = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = Process.Start(info)!;
        var running = new ServicesProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
            const string Mark = "Configuration: ";
            if (e.Data is { } line && line.StartsWith(Mark, StringComparison.Ordinal) &&
                Uri.TryCreate(line[Mark.Length..].Trim(), UriKind.Absolute, out var config))
                reported.TrySetResult(config.GetLeftPart(UriPartial.Authority) + "/");
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) running._errors.Enqueue(line); };
        // Exited is raised only with this switched on. Once the address has been reported,
        // TrySetException does nothing, so a later kill causes no error here.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => reported.TrySetException(new InvalidOperationException(
            $"the services exited with {process.ExitCode}: {string.Join(" | ", running._errors)}"));
        // Reading starts after the handlers are attached, so no line is missed. Both streams must
        // be drained, or a full pipe would block the process.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        running.BaseAddress = await reported.Task.WaitAsync(Patience.Limit);
        await running.WaitUntilAnsweringAsync();
        return running;
    }

    private async Task WaitUntilAnsweringAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Ends the polling at once when the process has died, instead of using up the 30
            // seconds.
            if (_process.HasExited) throw new InvalidOperationException($"the services exited with {_process.ExitCode}: {string.Join(" | ", _errors)}");
            try
            {
                // A refused connection or a two-second timeout only means not yet, so both are
                // swallowed and the request is repeated after 100 ms.
                using var answer = await http.GetAsync(BaseAddress + "shared/Orrin/ruvevezar/config.json");
                if (answer.StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the services never answered");
    }

    /// <summary>SIGKILL: the process gets no chance to flush or close anything.</summary>
    public void KillHard()
    {
        _process.Kill(entireProcessTree: false);
        // Kill only asks for the end. Waiting makes HasExited true and releases the process's
        // files before a test starts another one on the same folder.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        // After an explicit KillHard only the handle is left to free. Otherwise this ends the
        // process, even when a failed assertion leaves the using block.
        if (!_process.HasExited) KillHard();
        _process.Dispose();
    }
}
