using System.Runtime.InteropServices;
using RuvevEzarKicking.Desktop.Backend;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// The one native window of the test process, for the tests that draw with the backend here.
/// Opening and closing the native window again and again in one process brought the test host
/// down now and then, so it opens once, on first use, at one size, and stays open until the
/// process ends. A failed opening is not tried again either. Its GL context is current only on the
/// thread that opened it, so the test project runs its tests on one thread (xunit.runner.json).
/// </summary>
internal static partial class InProcessWindow
{
    public const int Width = 540, Height = 960;

    private static readonly Lock Gate = new();
    private static bool _tried;
    private static string? _error;
    // Held, never disposed: see above.
    private static DesktopWindow? _window;

    /// <summary>Opens the window on <paramref name="display"/> the first time; null when it is open, else why not.</summary>
    public static string? Open(string display)
    {
        lock (Gate)
        {
            if (_tried) return _error;
            _tried = true;
            // The native window library reads the display from the C environment. Writing it while
            // another thread reads the environment is unsafe, so it is written only when it differs.
            if (Marshal.PtrToStringUTF8(GetEnv("DISPLAY")) != display) SetEnv("DISPLAY", display, 1);
            _window = DesktopWindow.Open(Width, Height, out var error, paced: false, withSound: false);
            _error = _window is null ? error ?? "the window did not open" : null;
            return _error;
        }
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
