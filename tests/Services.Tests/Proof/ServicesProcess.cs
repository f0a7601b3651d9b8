using System.Diagnostics;
using System.Net;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Services.Tests.Proof;

/// <summary>The services as a program of their own, started with dotnet on a loopback port and a data folder.</summary>
internal sealed class ServicesProcess : IDisposable
{
    private readonly Process _process;

    private ServicesProcess(Process process, string baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public string BaseAddress { get; }
    public string ScoreUrl => BaseAddress + "ruvevezar/api/score";
    public bool HasExited => _process.HasExited;

    public static async Task<ServicesProcess> StartAsync(string dataDir, string keyFile, int port = 0)
    {
        if (port == 0) port = LoopbackPorts.Free();
        var program = Path.Combine(AppContext.BaseDirectory, "RuvevEzarKicking.Services.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { program, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--signing-key-file", keyFile, "--quiet",
                     // a soak: every post from the one loopback client must get through
                     "--score-posts-per-minute", "0" })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var running = new ServicesProcess(process, $"http://127.0.0.1:{port}/");
        await running.WaitUntilAnsweringAsync();
        return running;
    }

    private async Task WaitUntilAnsweringAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (_process.HasExited) throw new InvalidOperationException($"the services exited with {_process.ExitCode}");
            try
            {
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
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) KillHard();
        _process.Dispose();
    }
}
