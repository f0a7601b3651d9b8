using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RuvevEzarKicking.Desktop.Backend;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>
/// The one native window of the test process, for the tests that draw with the backend here.
/// Opening and closing the native window again and again in one process brought the test host
/// down now and then, so it opens once, on first use, at one size, and stays open until the
/// process ends. A failed opening is not tried again either.
/// Its GL context is current only on the thread that opened it, and the test runner moves tests
/// from thread to thread (after any test that awaits), so one thread of its own opens the window
/// and does all the GL work: a test hands that work over with <see cref="Run{T}"/> and waits.
/// </summary>
internal static partial class InProcessWindow
{
    public const int Width = 540, Height = 960;

    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Thread Drawer = StartDrawer();
    private static bool _tried;
    private static string? _error;
    private static (int Width, int Height) _opened;
    // Held, never disposed: see above.
    private static DesktopWindow? _window;

    /// <summary>Opens the window on <paramref name="display"/> the first time; null when it is open, else why not.</summary>
    public static string? Open(string display) => OnDrawer(() =>
    {
        if (_tried) return _error;
        _tried = true;
        // The native window library reads the display from the C environment. Writing it while
        // another thread reads the environment is unsafe, so it is written only when it differs.
        if (Marshal.PtrToStringUTF8(GetEnv("DISPLAY")) != display) SetEnv("DISPLAY", display, 1);
        _window = DesktopWindow.Open(Width, Height, out var error, paced: false, withSound: false);
        _error = _window is null ? error ?? "the window did not open" : null;
        if (_window is not null) _opened = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return _error;
    });

    /// <summary>
    /// Runs <paramref name="work"/> on the window's thread and waits for it; what it throws is thrown
    /// here. Work that leaves a render target bound or the window changed fails, with the window put back.
    /// </summary>
    public static T Run<T>(Func<T> work) => OnDrawer(() =>
    {
        if (_window is null) throw new InvalidOperationException("the test window is not open: " + (_error ?? "open it first"));
        T result;
        try
        {
            result = work();
        }
        catch
        {
            // the work's own failure is the one to report
            Settle();
            throw;
        }
        if (Settle() is { } problem) throw new InvalidOperationException("the test window was left changed: " + problem);
        return result;
    });

    /// <summary>Draws <paramref name="scene"/> as a window frame does and reads <paramref name="target"/> back, widgets over it when a font is given.</summary>
    public static RuvevEzarKicking.Platform.Rendering.Texture DrawAndRead(RuvevEzarKicking.Platform.Scenes.Scene scene,
        RuvevEzarKicking.Platform.Rendering.RenderTarget target, bool widgets = false) => Run(() =>
    {
        using var font = widgets ? UiFont.Load() : null;
        using var textures = new TextureCache();
        using var cameras = new SceneCameras(textures) { Widgets = font is null ? null : new WidgetPainter(textures, font) };
        Raylib.BeginDrawing();
        try
        {
            cameras.Draw(scene, Width, Height);
            return cameras.ReadTarget(target);
        }
        finally
        {
            Raylib.EndDrawing();
        }
    });

    public static void Run(Action work) => Run(() =>
    {
        work();
        return true;
    });

    // Checked after every piece of work, so a test that leaves state behind fails itself and not a later one.
    private static string? Settle()
    {
        if (!Raylib.IsWindowReady())
        {
            _window = null;
            _error = "a test closed it";
            return "the window was closed";
        }
        var problems = new List<string>();
        // Unloading a target still in use unbinds it but leaves its viewport and projection to the
        // next drawing, so the viewport tells too.
        var bound = Rlgl.GetActiveFramebuffer();
        var viewport = Viewport();
        var window = (0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (bound != 0 || viewport != window)
        {
            problems.Add($"a render target was left in use (framebuffer {bound}, viewport {viewport})");
            Raylib.EndTextureMode();
        }
        if ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != _opened)
        {
            problems.Add($"the window was resized to {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}");
            Raylib.SetWindowSize(_opened.Width, _opened.Height);
        }
        return problems.Count > 0 ? string.Join("; ", problems) : null;
    }

    private static unsafe (int, int, int, int) Viewport()
    {
        var v = stackalloc int[4];
        GetIntegerv(GlViewport, v);
        return (v[0], v[1], v[2], v[3]);
    }

    private static T OnDrawer<T>(Func<T> work)
    {
        if (Thread.CurrentThread == Drawer) return work();
        var result = default(T)!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    private static Thread StartDrawer()
    {
        // A background thread: the open window must not keep the test host from ending.
        var thread = new Thread(() =>
        {
            foreach (var work in Work.GetConsumingEnumerable()) work();
        })
        { IsBackground = true, Name = "test window" };
        thread.Start();
        return thread;
    }

    private const int GlViewport = 0x0BA2;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(int name, int* values);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
