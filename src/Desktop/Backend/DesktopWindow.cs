using Raylib_cs;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>The program's one window, and the sound device when there is one.</summary>
internal sealed class DesktopWindow : IDisposable
{
    public const string Title = "RuvevEzar Kicking";
    public const int TargetFps = 60;

    public bool HasAudio { get; }

    private DesktopWindow(bool hasAudio) => HasAudio = hasAudio;

    /// <summary>Opens the window, or returns null with a reason when there is no display.</summary>
    public static DesktopWindow? Open(int width, int height, out string? error, bool paced = true, bool withSound = true)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            error = "no display: " + problem;
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: on software GL it doubled the cost of a frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            error = "could not open a window (is there a display? set DISPLAY or run under Xvfb)";
            return null;
        }
        // Escape is the game's back key, not the library's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(120, 120);
        // Unpaced frames are for measuring how long a frame takes.
        Raylib.SetTargetFPS(paced ? TargetFps : 0);

        var audio = false;
        if (withSound)
        {
            Raylib.InitAudioDevice();
            audio = Raylib.IsAudioDeviceReady();
            if (!audio) Console.Error.WriteLine("no sound device: playing silently");
        }
        error = null;
        return new DesktopWindow(audio);
    }

    /// <summary>
    /// One frame of the backdrop alone (top colour to bottom colour), shown as the window opens: the
    /// scene's first picture takes its shaders, pictures and glyphs to the GL first, a tenth of a
    /// second on software GL, and the window is not left empty meanwhile.
    /// </summary>
    public static void ShowBackdrop(Platform.Maths.Color top, Platform.Maths.Color bottom)
    {
        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WidgetPainter.ToRaylib(top), WidgetPainter.ToRaylib(bottom));
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (HasAudio) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }
}
