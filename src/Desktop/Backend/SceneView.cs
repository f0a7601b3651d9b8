using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Draws the 3D part of the frame through the scene's cameras. A scene with no camera yet gets the
/// backend's floodlit test field, so the window never shows nothing. Registers the render-target
/// reader of the rendering model while it lives.
/// </summary>
internal sealed class SceneView : IDisposable
{
    private readonly SceneCameras _cameras;
    private TestScene? _fallback;

    public SceneView(TextureCache textures, WidgetPainter? overlays = null)
    {
        _cameras = new SceneCameras(textures) { Widgets = overlays };
        RenderTarget.Reader = _cameras.ReadTarget;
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
        if (RenderTarget.Reader == _cameras.ReadTarget) RenderTarget.Reader = null;
        _cameras.Dispose();
        _fallback?.Dispose();
    }
}
