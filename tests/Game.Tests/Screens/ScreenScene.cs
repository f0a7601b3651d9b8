using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

/// <summary>A portrait scene with a canvas and a pointer router, driven one fixed frame at a time.</summary>
internal sealed class ScreenScene : IDisposable
{
    public const float Step = 1f / 60f;

    public ScreenScene()
    {
        Scene.Context.Log.AddSink(Log_);
        Scene.Input.FeedScreenSize(1080, 1920);
        Scene.CreateObject("EventSystem").AddComponent<PointerRouter>();
        Canvas = Scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public Scene Scene { get; } = new();
    public SceneObject Canvas { get; }
    public CapturingLogSink Log_ { get; } = new();

    /// <summary>A full-screen object under the canvas, with a canvas group unless told otherwise.</summary>
    public SceneObject ScreenObject(string name, bool withGroup = true, float alpha = 0f)
    {
        var o = Scene.CreateObject(name, Canvas.Transform);
        o.AddComponent<RectTransform>().Stretch();
        if (withGroup)
        {
            var g = o.AddComponent<CanvasGroup>();
            g.Alpha = alpha;
            g.Interactable = alpha > 0f;
            g.BlocksRaycasts = alpha > 0f;
        }
        return o;
    }

    public T Widget<T>(SceneObject parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var o = Scene.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        return o.AddComponent<T>();
    }

    public void Frame() => Scene.Tick(Step);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Scene.Tick(Step);
    }

    /// <summary>Runs whole frames for the given game seconds (at a time scale of 1).</summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>Presses and releases the pointer at a canvas point (reference pixels from the bottom-left), one frame each.</summary>
    public void Tap(Vector2 point)
    {
        Scene.Input.FeedPointer(true, point);
        Frame();
        Scene.Input.FeedPointer(false, point);
        Frame();
    }

    public void Dispose()
    {
        Scene.Dispose();
    }
}
