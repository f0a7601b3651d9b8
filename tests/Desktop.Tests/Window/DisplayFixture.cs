using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// An X display for the window tests: the one in DISPLAY when it answers, else a private Xvfb on a
/// display number Xvfb picks itself (-displayfd), else none, with the reason in <see cref="SkipReason"/>.
/// A connection to it stays open while the tests run: a bare Xvfb resets whenever its last client
/// leaves and turns away whoever connects meanwhile, a test's program or xdotool among them.
/// </summary>
public sealed partial class DisplayFixture : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process? _xvfb;
    private readonly nint _connection;

    public string? Display { get; }
    public string? SkipReason { get; }

    public DisplayFixture()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current) && (_connection = Connect(current)) != 0)
        {
            Display = current;
            return;
        }
        if (!ExternalTool.IsInstalled("Xvfb"))
        {
            SkipReason = string.IsNullOrEmpty(current)
                ? "no display: DISPLAY is not set and Xvfb is not installed"
                : $"no display: DISPLAY={current} does not answer and Xvfb is not installed";
            return;
        }
        (_xvfb, Display, SkipReason) = StartXvfb();
        if (Display is not null && (_connection = Connect(Display)) == 0)
            (Display, SkipReason) = (null, $"no display: the Xvfb started on {Display} does not answer");
    }

    private static (Process?, string?, string?) StartXvfb()
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start);
        if (process is null) return (null, null, "no display: Xvfb could not be started");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();

        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out var number))
        {
            process.Kill();
            process.Dispose();
            return (null, null, "no display: Xvfb did not report a display number");
        }
        return (process, $":{number}", null);
    }

    /// <summary>
    /// Skips the test when there is no display; otherwise opens the process's one window
    /// (<see cref="InProcessWindow"/>) and fails the test when it does not open.
    /// </summary>
    internal void UseInProcessWindow()
    {
        Skip.If(Display is null, SkipReason);
        var error = InProcessWindow.Open(Display!);
        Assert.True(error is null, error);
    }

    private static nint Connect(string display)
    {
        try
        {
            // a reset left over from a client that has just left turns away one connection, not two
            var connection = XOpenDisplay(display);
            return connection != 0 ? connection : XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    public void Dispose()
    {
        if (_connection != 0) XCloseDisplay(_connection);
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _xvfb.Dispose();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>;
