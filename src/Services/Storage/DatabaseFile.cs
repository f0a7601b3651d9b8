using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace RuvevEzarKicking.Services.Storage;

/// <summary>
/// Flushes a connection's database file to the disk through SQLite's own handle of it. A second
/// handle of our own would not do: closing any handle of a file drops every lock this process holds
/// on it, SQLite's included.
/// </summary>
internal static class DatabaseFile
{
    private const int FilePointer = 7; // SQLITE_FCNTL_FILE_POINTER
    private const int SyncNormal = 2; // SQLITE_SYNC_NORMAL
    // In sqlite3_io_methods: iVersion, xClose, xRead, xWrite, xTruncate, then xSync.
    private const int SyncSlot = 5;

    private static volatile bool _unavailable;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int Sync(IntPtr file, int flags);

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control", CallingConvention = CallingConvention.Cdecl)]
    private static extern int FileControl(IntPtr db, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int op, out IntPtr file);

    /// <summary>False when it did not flush: the library is another one, or the disk refused.</summary>
    public static bool TryFlush(SqliteConnection connection)
    {
        if (_unavailable || connection.Handle is not { IsInvalid: false } handle)
            return false;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (FileControl(handle.DangerousGetHandle(), "main", FilePointer, out var file) != 0 || file == IntPtr.Zero)
                return false;
            var methods = Marshal.ReadIntPtr(file);
            var sync = methods == IntPtr.Zero ? IntPtr.Zero : Marshal.ReadIntPtr(methods, SyncSlot * IntPtr.Size);
            return sync != IntPtr.Zero && Marshal.GetDelegateForFunctionPointer<Sync>(sync)(file, SyncNormal) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }
}
