using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// What both loops do around a frame: tick the scene, report matches and decide when to leave
/// (when the game asked to quit, after the asked number of matches, or when the bot has finished).
/// A fault in a frame is logged and the loop goes on.
/// </summary>
internal sealed class FrameHooks(MatchReporter reporter, int? matches, AutoPlayer? bot, DesktopApplicationServices? services = null,
    ReplayRun? replay = null)
{
    private string? _lastFault;

    public bool ShouldStop =>
        services is { QuitRequested: true } ||
        replay is { Done: true, StopAtEnd: true } ||
        (bot is not null ? bot.Finished : matches is int n && reporter.MatchesFinished >= n);

    public void Tick(GameApp app, float deltaTime = HeadlessLoop.FrameStep)
    {
        try
        {
            // a playback runs on the recorded frame times, whatever the loop's
            if (replay is null) app.Tick(deltaTime);
            else replay.Step();
        }
        catch (Exception e)
        {
            var text = $"{e.GetType().Name}: {e.Message}";
            if (text != _lastFault) app.Context.Log.Error($"frame error: {e}");
            _lastFault = text;
        }
        reporter.Poll();
    }
}
