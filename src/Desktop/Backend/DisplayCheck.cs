using System.Runtime.InteropServices;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Whether the window can open here. Raylib's window layer talks to an X server only, and when it
/// finds none it crashes the process instead of failing, so the program asks first, as it would.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a window can open; otherwise why not, e.g. "DISPLAY is not set".</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = NativeVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(NativeVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set (under Wayland the window needs Xwayland)";
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"the X server of DISPLAY={display} does not answer";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    // The window library reads the C environment, which a host may have changed after start.
    private static string? NativeVariable(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
}
