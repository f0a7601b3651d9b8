using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Draws the 3D part of the frame through the scene's cameras. A scene with no camera yet gets the
/// backend's floodlit test field, so the window never shows nothing. Is the game's render-target
/// reader while it lives.
/// </summary>
internal sealed class SceneView : IDisposable
{
    private readonly SceneCameras _cameras;
    private readonly GameContext _context;
    private readonly Func<RenderTarget, Texture> _reader;
    private TestScene? _fallback;

    public SceneView(GameContext context, TextureCache textures, WidgetPainter? overlays = null)
    {
        _context = context;
        _cameras = new SceneCameras(textures) { Widgets = overlays };
        _reader = _cameras.ReadTarget;
        context.RenderTargetReader = _reader;
    }

    public bool UsedFallback { get; private set; }

    public void Draw(Scene scene, int width, int height)
    {
        UsedFallback = !_cameras.Draw(scene, width, height);
        if (!UsedFallback) return;
        _fallback ??= new TestScene();
        _fallback.Draw(width, height);
    }

    public void Dispose()
    {
        if (_context.RenderTargetReader == _reader) _context.RenderTargetReader = null;
        _cameras.Dispose();
        _fallback?.Dispose();
    }
}
