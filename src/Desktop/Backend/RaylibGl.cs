using System.Runtime.InteropServices;
using Raylib_cs;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// GL entry points Raylib does not wrap, called through the pointers Raylib loaded itself (kept in
/// its own function pointers, read when used: a new window loads them again), so no second copy of
/// the GL library is held.
/// </summary>
internal static unsafe class RaylibGl
{
    private static readonly Lazy<nint> Library = new(() => NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null));
    private static nint* _flush;

    public static nint Entry(string pointerName) => *(nint*)NativeLibrary.GetExport(Library.Value, pointerName);

    /// <summary>
    /// Hands what is drawn so far to the GL to start on while the frame goes on (software GL draws
    /// nothing until it is handed the frame, then the program waits for all of it).
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (_flush == null) _flush = (nint*)NativeLibrary.GetExport(Library.Value, "glad_glFlush");
        ((delegate* unmanaged<void>)*_flush)();
    }
}
