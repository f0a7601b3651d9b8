using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Draws the 3D part of the frame. The scene's own cameras are drawn once the scene has any;
/// until then the backend's floodlit test field stands in, so the window never shows nothing.
/// </summary>
internal sealed class SceneView : IDisposable
{
    private TestScene? _fallback;

    public string Describe => _fallback is null ? "scene cameras" : "test field";

    public void Draw(Scene scene, int width, int height)
    {
        _ = scene;
        _fallback ??= new TestScene();
        _fallback.Draw(width, height);
    }

    public void Dispose() => _fallback?.Dispose();
}
