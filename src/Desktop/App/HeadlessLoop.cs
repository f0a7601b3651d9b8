using System.Diagnostics;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// Frames with no window and no sound: each advances exactly 1/60 s of real time, as fast as the
/// machine allows, or paced to the wall clock when asked.
/// </summary>
internal sealed class HeadlessLoop(GameApp app, FrameHooks hooks, bool realtime, int? frameLimit)
{
    public const float FrameStep = 1f / 60f;

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        for (long frame = 1; ; frame++)
        {
            hooks.Tick(app);
            if (hooks.ShouldStop) return 0;
            if (frameLimit is int limit && frame >= limit) return 0;
            if (realtime)
            {
                var due = TimeSpan.FromSeconds(frame * (double)FrameStep);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }
    }
}
