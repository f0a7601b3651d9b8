using System.Diagnostics;
using System.Text;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>The real desktop program, run from its build output beside the test assembly.</summary>
internal sealed class DesktopProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();
    private readonly ManualResetEvent _exited = new(false);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "RuvevEzarKicking.Desktop.dll");

    private DesktopProcess(Process process) => _process = process;

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    /// <summary>Set when the process has ended.</summary>
    public WaitHandle Exited => _exited;
    public int ExitCode => _process.ExitCode;

    public string Output { get { lock (_output) return _output.ToString(); } }
    public string Errors { get { lock (_errors) return _errors.ToString(); } }

    /// <summary>Starts the program; with a null display it is started with no DISPLAY at all.</summary>
    public static DesktopProcess Start(string? display, params string[] args) =>
        Start(display, new Dictionary<string, string?>(), args);

    /// <summary>As <see cref="Start(string?, string[])"/>, with environment variables set (or, when null, removed) for the program.</summary>
    public static DesktopProcess Start(string? display, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var running = new DesktopProcess(process);
        process.Exited += (_, _) =>
        {
            // the event may come after Dispose
            try { running._exited.Set(); } catch (ObjectDisposedException) { }
        };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (running._output) running._output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (running._errors) running._errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return running;
    }

    /// <summary>Waits for the end of the process and of its output.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    public string Describe() => $"stdout:\n{Output}\nstderr:\n{Errors}";

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        _exited.Dispose();
    }
}
