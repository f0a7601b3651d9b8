using System.Diagnostics;
using RuvevEzarKicking.Desktop.CommandLine;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// Frames with no window and no sound: each advances exactly <paramref name="frameStep"/> seconds
/// (--fps), as fast as the machine allows, or paced to the wall clock when asked.
/// </summary>
internal sealed class HeadlessLoop(GameApp app, FrameHooks hooks, bool realtime, int? frameLimit, float frameStep)
{
    /// <summary>The step at the default --fps.</summary>
    public const float FrameStep = 1f / DesktopOptions.DefaultFps;

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        for (long frame = 1; ; frame++)
        {
            hooks.Tick(app, frameStep);
            if (hooks.ShouldStop) return 0;
            if (frameLimit is int limit && frame >= limit) return 0;
            if (realtime)
            {
                var due = TimeSpan.FromSeconds(frame * (double)frameStep);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }
    }
}
