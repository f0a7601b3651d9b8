using RuvevEzarKicking.Desktop.Backend;
using RuvevEzarKicking.Desktop.CommandLine;
using RuvevEzarKicking.Desktop.Host;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// The program from a parsed command line to its exit code: the display check (without one a window
/// run exits 2 at once), data folder and log, settings and
/// preference seeds (a bad one exits 2 before anything starts), the window (unless headless), the
/// embedded services, the game's context with its host classes, share sheet and sound device, the
/// game, the bot, and the frame loop.
/// </summary>
internal static class DesktopProgram
{
    public static int Run(DesktopOptions options)
    {
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"error: no display: {noDisplay}; use --headless or run under Xvfb");
            return 2;
        }
        var data = DataFolder.Resolve(options.DataDir);
        FileLogSink? log = null;
        try
        {
            Directory.CreateDirectory(data);
            log = new FileLogSink(Path.GetFullPath(options.LogFile ?? Path.Combine(data, DataFolder.LogFileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // the game plays on: preferences stay in memory, the log goes to standard error only
            Console.Error.WriteLine($"warning: cannot use the data folder or log file ({e.Message}); playing on without them");
        }
        // with no log file the terminal is the only log, so it carries every line
        var terminal = new StandardErrorLogSink(verbose: options.Verbose || log is null);
        var context = new GameContext(log is null ? new GameLog(terminal) : new GameLog(terminal, log));
        try
        {
            return RunWithLog(options, context, terminal, data, log?.Path ?? "(standard error only)");
        }
        finally
        {
            if (log is not null)
            {
                context.Log.RemoveSink(log);
                log.Dispose();
            }
        }
    }

    private static int RunWithLog(DesktopOptions options, GameContext context, StandardErrorLogSink terminal, string data, string logPath)
    {
        BuildSettings settings;
        // written behind the frame loop, flushed on every way out (the finally below, or the process's exit)
        using var preferences = PreferenceStore.InFolder(data, context.Log, TimeProvider.System);
        try
        {
            settings = SettingsAssembly.Read(options, data);
            PreferenceSeeds.Apply(preferences, options.Prefs);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        Replay.MatchRecording? recording = null;
        if (options.ReplayFile is { } replayFile && (recording = ReplayRun.Read(replayFile, out var unusable)) is null)
        {
            Console.Error.WriteLine($"error: {unusable}");
            return 2;
        }

        // The services, the font and the scene get ready side by side while the window opens; the
        // window shows the woken scene until the services are up, then the game runs.
        var startServices = !options.NoEmbeddedServices && options.ConfigUrl is null;
        var servicesStart = startServices
            ? Task.Run(() => EmbeddedServices.Start(data, settings.signingKey, context.Log.Write, options.ServicesPort))
            : null;
        var ready = servicesStart is null ? Task.CompletedTask : servicesStart.ContinueWith(started =>
        {
            if (!started.IsCompletedSuccessfully)
            {
                Console.Error.WriteLine($"error: the embedded services did not start: {started.Exception?.GetBaseException().Message}");
                throw new InvalidOperationException("the embedded services did not start", started.Exception);
            }
            SettingsAssembly.UseServices(settings, started.Result.Addresses, options);
            terminal.Tell(context.Log, $"Embedded services on {started.Result.BaseAddress}");
            terminal.Tell(context.Log, $"Data folder {data}; log {logPath}; configuration {settings.defaultConfigUrl}");
        }, TaskScheduler.Default);
        if (servicesStart is null) terminal.Tell(context.Log, $"Data folder {data}; log {logPath}; configuration {settings.defaultConfigUrl}");
        // the game's first request (the configuration) then finds the client's code compiled
        _ = Task.Run(() => WebWarmUp.Run(TimeSpan.FromSeconds(5)));
        var fontLoad = options.Headless ? null : Task.Run(() => UiFont.LoadFaces(preload: false));
        var applicationServices = new DesktopApplicationServices();
        var physicsWarmUp = Task.Run(() =>
        {
            try
            {
                PhysicsWarmUp.Run();
            }
            catch (Exception e)
            {
                // only a head start: the game's own world reports what goes wrong in it
                context.Log.Warning($"The physics warm-up failed: {e.GetType().Name}: {e.Message}");
            }
        });
        var building = recording is not null
            ? Task.FromResult<(GameApp App, AutoPlayer? Bot)>((null!, null))
            : Task.Run(() => BuildGame(options, context, terminal, data, settings, preferences, applicationServices, physicsWarmUp));

        DesktopWindow? window = null;
        RaylibAudioOutput? audio = null;
        GameApp? app = null;
        try
        {
            if (!options.Headless)
            {
                // a recording plays at the size it was made at: the aim depends on it
                var (width, height) = recording is null ? (options.Width, options.Height) : (recording.Width, recording.Height);
                window = DesktopWindow.Open(width, height, out var error, paced: options.FrameStatsFile is null);
                if (window is null)
                {
                    Console.Error.WriteLine($"error: {error}");
                    return 1;
                }
                // the club backdrop the loading screen lies on, until the scene's first picture is ready
                DesktopWindow.ShowBackdrop(UiTheme.Primary, UiTheme.Night);
                context.Log.Info("First frame shown");
            }
            if (recording is not null)
                return WaitFor(ready) ? RunReplay(options, recording, settings, context, window, fontLoad) : 1;

            (app, var bot) = building.GetAwaiter().GetResult();
            // the game's world is made as the scene wakes, once the warm-up's is gone (see PhysicsWarmUp)
            WaitFor(physicsWarmUp);
            var hooks = new FrameHooks(new MatchReporter(Console.Out), options.Matches, bot, applicationServices);
            var stats = options.FrameStatsFile is null ? null : new FrameStats(skipFrames: 60);

            int code;
            if (window is null)
            {
                if (!WaitFor(ready)) return 1;
                code = new HeadlessLoop(app, hooks, options.Realtime, options.Frames, options.FrameStep).Run();
            }
            else
            {
                if (window.HasAudio) context.AudioOutput = audio = new RaylibAudioOutput();
                // no glyphs rasterised up front: each frame rasterises what it shows, within its budget
                var (font, display) = fontLoad!.GetAwaiter().GetResult();
                using var loop = new WindowLoop(app, hooks, options.FrameLimit, options.ScreenshotFile, stats, font, display, ready);
                context.Log.Info($"Font: {loop.FontSource}");
                code = loop.Run();
            }
            if (stats is not null) File.WriteAllText(options.FrameStatsFile!, stats.Report() + Environment.NewLine);
            return code;
        }
        finally
        {
            if (audio is not null)
            {
                context.AudioOutput = null;
                audio.Dispose();
            }
            if (app is null && WaitFor(building)) app = building.Result.App;
            app?.Dispose();
            window?.Dispose();
            if (servicesStart is not null)
            {
                WaitFor(servicesStart);
                if (servicesStart.IsCompletedSuccessfully) servicesStart.Result.StopAsync().GetAwaiter().GetResult();
            }
        }
    }

    private static bool WaitFor(Task task)
    {
        try
        {
            task.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception)
        {
            // reported where it failed
            return false;
        }
    }

    private static (GameApp App, AutoPlayer? Bot) BuildGame(DesktopOptions options, GameContext context, StandardErrorLogSink terminal, string data,
        BuildSettings settings, PreferenceStore preferences, DesktopApplicationServices applicationServices, Task physicsWarmUp)
    {
        context.Application.Services = applicationServices;
        var analytics = DesktopHost.Install(context, data, reportAsHost: options.Host, quit: applicationServices.Quit);
        if (options.Host) terminal.Tell(context.Log, $"Reporting to the host bridge; analytics go to {analytics.FilePath}");
        context.Set(options.Extras);

        var app = GameApp.Create(new GameAppOptions
        {
            DataFolder = data,
            Settings = settings,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Seed = options.Seed,
            Context = context,
        }, preferences);

        AutoPlayer? bot = null;
        if (options.Autoplay)
        {
            bot = app.Scene.CreateObject("AutoPlayer").AddComponent(new AutoPlayer
            {
                TargetMatches = options.Matches ?? 1,
                Seed = options.Seed ?? Environment.TickCount,
            });
        }
        // With no window to show a first picture, every component's creation and enabling happens here,
        // beside the services' start, instead of in the first frame (a window wakes the scene in its second).
        if (options.Headless)
        {
            WaitFor(physicsWarmUp); // the game's world comes after the warm-up's (see PhysicsWarmUp)
            app.Scene.Load();
        }
        return (app, bot);
    }

    private static int RunReplay(DesktopOptions options, Replay.MatchRecording recording, BuildSettings settings, GameContext context,
        DesktopWindow? window, Task<(UiFont Text, UiFont Display)>? fontLoad)
    {
        var rules = ReplayRun.RulesFrom(settings.defaultConfigUrl, out var noRules);
        if (rules is null)
        {
            Console.Error.WriteLine($"error: {noRules}");
            return 1;
        }
        ReplayRun run;
        try
        {
            // the playback's own game has no configuration to fetch and nothing of note to log
            run = ReplayRun.Start(recording, rules, new GameLog(), stopAtEnd: window is null);
        }
        catch (Replay.ReplayRefusedException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        using (run)
        {
            var hooks = new FrameHooks(new MatchReporter(Console.Out), null, null, null, run);
            int code;
            if (window is null)
            {
                code = new HeadlessLoop(run.Playback.App, hooks, false, options.Frames, options.FrameStep).Run();
            }
            else
            {
                var (font, display) = fontLoad!.GetAwaiter().GetResult();
                using var loop = new WindowLoop(run.Playback.App, hooks, options.FrameLimit, options.ScreenshotFile, null, font, display,
                    feedInput: false);
                code = loop.Run();
            }
            if (run.Refusal is null) return code;
            Console.Error.WriteLine($"error: the recording does not play back to its end: {run.Refusal}");
            return 1;
        }
    }
}
