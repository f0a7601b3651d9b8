using Raylib_cs;
using RuvevEzarKicking.Desktop.App;
using RuvevEzarKicking.Platform.Audio;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// One frame at a time in the window: keys and pointer in, the application pause while the window
/// is minimised or out of focus, the scene's frame, the 3D view, the widgets, then the sound. Ends
/// on Escape (at once), on closing the window, at the frame limit, or when the matches are done.
/// Until <paramref name="startGate"/> has finished (the services the game talks to are starting),
/// frames show the woken scene without running it; a failed gate ends the loop with exit code 1.
/// </summary>
internal sealed class WindowLoop(GameApp app, FrameHooks hooks, int? frameLimit, string? screenshotFile, FrameStats? stats,
    UiFont? font = null, UiFont? display = null, Task? startGate = null, bool feedInput = true)
    : IDisposable
{
    private readonly KeyPresses _keys = new();
    private readonly InputFeeder _feeder = new();
    private readonly WindowPause _pause = new();
    private readonly TextureCache _textures = new();
    private SceneView? _view;
    private readonly UiFont _font = font ?? UiFont.Load();
    private readonly UiFont _display = display ?? UiFont.Load(FontLocator.DisplayFace);
    private WidgetPainter? _widgets;
    private string? _lastFault;

    public string FontSource => $"{_font.Source}, display {_display.Source}";

    /// <summary>Returns the process exit code.</summary>
    public int Run()
    {
        _widgets = new WidgetPainter(_textures, _font, _display);
        _view = new SceneView(app.Context, _textures, _widgets);
        var scene = app.Scene;
        // carets and scrolling fields measure with the glyphs the window draws
        scene.TextMeasure = _font;
        var frames = 0;
        var ran = 0;
        while (!Raylib.WindowShouldClose())
        {
            stats?.BeginFrame();
            _keys.Read();
            // The back key ends the program at once, whatever the frame would have done.
            if (_keys.Contains(KeyboardKey.Escape)) return 0;

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            // a playback feeds the recorded pointer and size; the window's own would change the match
            if (feedInput) _feeder.Feed(scene.Input, _keys, width, height);
            if (startGate is { IsCompleted: true, IsCompletedSuccessfully: false }) return 1;
            _pause.Update(scene, Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
            // The first frame wakes every component and shows the scene, while the services may still be
            // starting; the game runs from the next frame on, as soon as they are up, its first step the
            // standard one (the frame before it was the scene's start: its pictures going to the GL).
            if (frames == 0) scene.Load();
            else if (startGate is null || startGate.IsCompleted)
                hooks.Tick(app, ran++ == 0 ? HeadlessLoop.FrameStep : Raylib.GetFrameTime());

            Raylib.BeginDrawing();
            try
            {
                _view.Draw(scene, width, height);
                // the scene is built for the window's size, so its widgets (the club backdrop over the
                // stadium and the loading screen) are in place before the game's first run
                _widgets.Draw(scene, height, Raylib.GetTime());
            }
            catch (Exception e)
            {
                Report(e);
            }
            AudioOutput.Pump(scene);
            _textures.EndFrame();

            frames++;
            // The limit counts frames the game ran (not those waiting on the start); when measuring,
            // frames of play only: menus are not what is measured.
            var playing = GameManager.Instance is { gameState: GameState.OnGoing };
            var counted = stats is null ? ran : stats.PlayingFrames + (playing ? 1 : 0);
            var last = frameLimit is int limit && counted >= limit;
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
            if (frames == 1) app.Context.Log.Info("Scene first shown");
            stats?.EndFrame(playing);
            if (last || hooks.ShouldStop) return 0;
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

    public void Dispose()
    {
        _view?.Dispose();
        _feeder.Dispose();
        _font.Dispose();
        _display.Dispose();
        _textures.Dispose();
    }
}
