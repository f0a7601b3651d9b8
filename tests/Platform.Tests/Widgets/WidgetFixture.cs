/*
 * Sets up a scene with a router and a canvas for the widget tests, and turns coordinates into fed
 * pointer input. Each pointer helper feeds one state and then ticks the scene, so its effects are
 * in place when it returns. Tests dispose the fixture, which disposes the scene.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Platform.Tests.Widgets;

/// <summary>A scene with one canvas and a pointer router, driven a frame at a time.</summary>
internal sealed class WidgetFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The default size makes one canvas unit one pixel; 540 x 960 halves it.
    /// </summary>
    public WidgetFixture(int width = 1080, int height = 1920)
    {
        Scene = new Scene();
        Scene.Input.FeedScreenSize(width, height);
        Router = Scene.CreateObject("EventSystem").AddComponent<PointerRouter>();
        CanvasObject = Scene.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Scene.Tick(Dt);
    }

    public Scene Scene { get; }
    public PointerRouter Router { get; }
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }

    /// <summary>
    /// A null parent puts the widget directly on the canvas.
    /// </summary>
    public SceneObject Widget(string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Scene.CreateObject(name, (parent ?? CanvasObject).Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    /// <summary>A button with a picture, counting its clicks.</summary>
    public (Button Button, Func<int> Clicks) Button(string name, SceneObject? parent, float x, float y, float w = 200f, float h = 100f)
    {
        var o = Widget(name, parent, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        o.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        var clicks = 0;
        b.OnClick.Add(() => clicks++);
        // The returned function reads the captured counter, so it gives the current count at each
        // call.
        return (b, () => clicks);
    }

    public void Frame() => Scene.Tick(Dt);

    public void Down(float x, float y) { Scene.Input.FeedPointer(true, new Vector2(x, y)); Frame(); }
    /// <summary>
    /// Feeds a held pointer, just as Down does: it drags after a Down but begins a new press after
    /// an Up.
    /// </summary>
    public void Move(float x, float y) { Scene.Input.FeedPointer(true, new Vector2(x, y)); Frame(); }
    public void Up(float x, float y) { Scene.Input.FeedPointer(false, new Vector2(x, y)); Frame(); }
    /// <summary>
    /// Press and release fall in separate frames.
    /// </summary>
    public void Tap(float x, float y) { Down(x, y); Up(x, y); }

    public void Dispose() => Scene.Dispose();
}
