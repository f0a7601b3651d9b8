using Raylib_cs;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>Runs frames until the window closes, Escape is pressed or the frame limit is reached.</summary>
internal sealed class FrameLoop(IFrameDrawer drawer, int? frameLimit, string? screenshotFile)
{
    private readonly KeyPresses _keys = new();
    private string? _lastFault;

    /// <summary>Returns the process exit code.</summary>
    public int Run()
    {
        var frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            _keys.Read();
            if (_keys.Contains(KeyboardKey.Escape)) return 0;

            Raylib.BeginDrawing();
            try
            {
                drawer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            catch (Exception e)
            {
                Report(e);
            }

            frames++;
            var last = frameLimit is int limit && frames >= limit;
            if (last && screenshotFile is not null)
            {
                try
                {
                    ScreenCapture.SavePng(screenshotFile);
                }
                catch (IOException e)
                {
                    Raylib.EndDrawing();
                    Console.Error.WriteLine($"error: {e.Message}");
                    return 1;
                }
            }
            Raylib.EndDrawing();
            if (last) return 0;
        }
        return 0;
    }

    // A fault in one frame must not end the program; repeat reports of the same fault are dropped.
    private void Report(Exception e)
    {
        var text = $"{e.GetType().Name}: {e.Message}";
        if (text == _lastFault) return;
        _lastFault = text;
        Console.Error.WriteLine($"frame error: {e}");
    }
}
