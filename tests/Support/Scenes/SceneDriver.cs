using System.Globalization;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking.Testing;

/// <summary>
/// Runs a scene one fixed step at a time. Limits are in frame time (frames run times the step), so
/// they hold on any machine. <see cref="RunUntilAnswered"/> never spends game time on the network:
/// while a request of the scene's completion queue is under way and none has finished, it blocks
/// until one finishes and only then runs the next frame.
/// </summary>
public sealed class SceneDriver
{
    public const float DefaultStep = 1f / 60f;

    public SceneDriver(Scene scene, float step = DefaultStep, WebCompletionQueue? web = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step), step, "The step must be positive.");
        Scene = scene;
        Step = step;
        Web = web ?? scene.Context.WebCompletions;
    }

    public Scene Scene { get; }

    public float Step { get; }

    /// <summary>The queue the scene publishes its finished requests from.</summary>
    public WebCompletionQueue Web { get; }

    /// <summary>Frames run through this driver.</summary>
    public int Frames { get; private set; }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Tick(Step);
            Frames++;
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of frame time, rounded to whole frames.</summary>
    public void Run(float seconds) => Tick(FramesIn(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds, checking before each; false when the limit passed first.</summary>
    public bool TryRunUntil(Func<bool> condition, float seconds)
    {
        var limit = FramesIn(seconds);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    /// <summary>As <see cref="TryRunUntil"/>, failing with what was awaited when the limit passes. Returns the frames run.</summary>
    public int RunUntil(Func<bool> condition, string what, float seconds)
    {
        var start = Frames;
        if (!TryRunUntil(condition, seconds)) throw NotWithin(what, seconds, Frames - start);
        return Frames - start;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, but while requests are under way and none
    /// has finished, waits for one instead of running frames. The frame-time limit then counts only
    /// the game's own waits; the real-time guard of <see cref="Patience"/> catches a request that never ends.
    /// Returns the frames run.
    /// </summary>
    public int RunUntilAnswered(Func<bool> condition, string what, float seconds = 60f)
    {
        var start = Frames;
        var limit = FramesIn(seconds);
        while (!condition())
        {
            if (Frames - start >= limit) throw NotWithin(what, seconds, Frames - start);
            AwaitUnderWay(what);
            Tick();
        }
        return Frames - start;
    }

    /// <summary>Blocks while requests are under way and none has finished yet.</summary>
    private void AwaitUnderWay(string what)
    {
        var underWay = Web.UnderWay;
        if (underWay == 0 || Web.WaitForFinished(Patience.Limit)) return;
        throw new TimeoutException(string.Format(CultureInfo.InvariantCulture,
            "Waiting for {0}: {1} web request(s) under way and none finished within {2:F0} s of real time.",
            what, underWay, Patience.Limit.TotalSeconds));
    }

    private int FramesIn(float seconds) => (int)MathF.Round(seconds / Step);

    private TimeoutException NotWithin(string what, float seconds, int frames) =>
        new(string.Format(CultureInfo.InvariantCulture, "Gave up waiting for {0}: not within {1:0.###} s of frame time ({2} frames).",
            what, seconds, frames));
}
