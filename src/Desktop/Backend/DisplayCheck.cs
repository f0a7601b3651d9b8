using System.Runtime.InteropServices;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Whether the window can open here. Raylib's window layer talks to an X server only, and when it
/// finds none it crashes the process instead of failing, so the program asks first, as it would.
/// </summary>
internal static class DisplayCheck
{
    private static readonly Lock Gate = new();
    private static IntPtr _held;
    private static string? _heldFor;

    /// <summary>
    /// Null when a window can open; otherwise why not, e.g. "DISPLAY is not set". The connection that
    /// answered stays open: an X server with no other client (a bare Xvfb) resets when its last client
    /// leaves and turns away whoever connects meanwhile, and a window turned away so takes the process down.
    /// </summary>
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
            lock (Gate)
            {
                if (_held != IntPtr.Zero && _heldFor == display) return null;
                // a reset left over from another client's leaving turns away one connection, not two
                var connection = XOpenDisplay(IntPtr.Zero);
                if (connection == IntPtr.Zero) connection = XOpenDisplay(IntPtr.Zero);
                if (connection == IntPtr.Zero) return $"the X server of DISPLAY={display} does not answer";
                if (_held != IntPtr.Zero) XCloseDisplay(_held);
                (_held, _heldFor) = (connection, display);
                return null;
            }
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
