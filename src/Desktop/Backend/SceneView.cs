using Raylib_cs;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Draws the 3D part of the frame through the scene's cameras; a scene with no camera that draws to
/// the screen gets a black picture, never the last frame's. Is the game's render-target reader
/// while it lives.
/// </summary>
internal sealed class SceneView : IDisposable
{
    private readonly SceneCameras _cameras;
    private readonly GameContext _context;
    private readonly Func<RenderTarget, Texture> _reader;

    public SceneView(GameContext context, TextureCache textures, WidgetPainter? overlays = null)
    {
        _context = context;
        _cameras = new SceneCameras(textures) { Widgets = overlays };
        _reader = _cameras.ReadTarget;
        context.RenderTargetReader = _reader;
    }

    public void Draw(Scene scene, int width, int height)
    {
        if (!_cameras.Draw(scene, width, height)) Raylib.ClearBackground(Color.Black);
    }

    public void Dispose()
    {
        if (_context.RenderTargetReader == _reader) _context.RenderTargetReader = null;
        _cameras.Dispose();
    }
}
