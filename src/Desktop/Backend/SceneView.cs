using Raylib_cs;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Draws the 3D part of the frame through the scene's cameras; a scene with no camera that draws to
/// the screen gets a black picture, never the last frame's. Registers the render-target reader of
/// the rendering model while it lives.
/// </summary>
internal sealed class SceneView : IDisposable
{
    private readonly SceneCameras _cameras;

    public SceneView(TextureCache textures, WidgetPainter? overlays = null)
    {
        _cameras = new SceneCameras(textures) { Widgets = overlays };
        RenderTarget.Reader = _cameras.ReadTarget;
    }

    public void Draw(Scene scene, int width, int height)
    {
        if (!_cameras.Draw(scene, width, height)) Raylib.ClearBackground(Color.Black);
    }

    public void Dispose()
    {
        if (RenderTarget.Reader == _cameras.ReadTarget) RenderTarget.Reader = null;
        _cameras.Dispose();
    }
}
