/*
 * Measures per-frame allocation by driving a complete game in-process. RunAsync starts the
 * services, creates the app on a temporary folder and calls PlayOneMatch once per match, all
 * filling one FrameTally that is printed at the end. PlayOneMatch ticks the app until a start
 * control can be pressed and the match is running, then loops: feed the swipe, tick, record bytes.
 * Game events raised during the tick set a shared busy flag, which decides the list a frame's
 * bytes go to. A wait that times out makes the run return 1 without printing figures.
 */
using System.Diagnostics;
using System.Globalization;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Services;

namespace RuvevEzarKicking.Bench.Alloc;

/// <summary>
/// Managed bytes allocated by one headless frame of the whole game while a match is played: the
/// built scene against the embedded services, a known player pressing play, then upward swipes fed
/// through the input between frames. Only <c>Scene.Tick</c> is measured, on the frame's own thread.
/// Frames in which a kick launches, hits something or is judged (or the score or wind changes) are
/// counted apart from the quiet ones. `dotnet run -c Release --project bench -- alloc [MATCHES]`.
/// </summary>
public static class AllocBenchmark
{
    private const float Step = 1f / 60f;
    /// <summary>
    /// Counted in frames: 150 frames of 1/60 s leave 2.5 s of game time between the end of one
    /// swipe and the start of the next.
    /// </summary>
    private const int SwipeInterval = 150;
    /// <summary>
    /// Frames 0 to 119 of play in the first match are left out of the tally; later matches count
    /// from frame 0.
    /// </summary>
    private const int WarmUpFrames = 120;

    public static async Task<int> RunAsync(string[] args)
    {
        var matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2;
        var folder = Directory.CreateTempSubdirectory("ruvevezar-alloc-bench-").FullName;
        var (services, settings) = await DemoServices.StartAsync();
        try
        {
            var context = SilentGame.Context();
            // The player's name and email are stored before the app is created with these
            // preferences, so it starts with a player already known.
            var prefs = PreferenceStore.InFolder(folder, context.Log);
            prefs.SetString("username", "Alloc Bench");
            prefs.SetString("email", "alloc-bench@example.com");
            // Declared inside the try, so the app is disposed before the finally block stops the
            // services it talks to and deletes its data folder.
            using var app = GameApp.Create(new GameAppOptions
            {
                DataFolder = folder, Settings = settings, ScreenWidth = 540, ScreenHeight = 960, Seed = 7, Context = context,
            }, prefs);
            var result = new FrameTally();
            for (var m = 0; m < matches; m++)
            {
                if (!PlayOneMatch(app, result, warmUp: m == 0)) return 1;
            }
            result.Print(Console.Out);
            return 0;
        }
        finally
        {
            await services.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static bool PlayOneMatch(GameApp app, FrameTally tally, bool warmUp)
    {
        // The same app serves each match, so this must work both from the splash and from the
        // result screen of the match before.
        var parts = app.Parts;
        var rules = parts.Rules;
        if (!RunUntil(app, () => StartControl(parts) is not null, "a start control")) return false;
        StartControl(parts)!.Press();
        if (!RunUntil(app, () => rules.currentGameState == GameState.OnGoing, "the match to start")) return false;

        var busy = false;
        // The handlers are kept in locals because the finally block must pass Remove the same
        // delegate instances that were added.
        Action mark = () => busy = true;
        Action<bool, Area> markJudged = (_, _) => busy = true;
        Action<RuvevEzarKicking.Platform.Physics.Collision> markHit = _ => busy = true;
        Action<int> markScore = _ => busy = true;
        var plain = new[] { rules.BallShot, rules.ShotBegin, rules.ShotComplete, rules.GoalScored, rules.GoalMissed,
                            rules.GoalPostHit, rules.ScoreUpdated, rules.WindDataUpdated, rules.DataUpdated, Shoot.EventShoot,
                            Shoot.EventDidPrepareNewTurn };
        foreach (var e in plain) e.Add(mark);
        GoalDetermine.EventFinishShoot.Add(markJudged);
        Shoot.EventOnCollisionEnter.Add(markHit);
        rules.UpdateScore.Add(markScore);
        try
        {
            var random = new Random(7);
            AutoPlayerSwipe? swipe = null;
            // The countdown lets 30 frames pass before the first swipe, which starts on the 31st.
            var wait = 30;
            var frame = 0;
            var clock = Stopwatch.StartNew();
            while (rules.currentGameState == GameState.OnGoing)
            {
                // The limit is real time, not game time, and stops a match that never leaves
                // OnGoing from looping forever.
                if (clock.Elapsed > TimeSpan.FromMinutes(2)) { Console.Error.WriteLine("the match did not end"); return false; }
                if (swipe is not null)
                {
                    // Input is fed before the byte counter is read, so the bot's own allocations
                    // stay out of the figure.
                    swipe.Feed(app.Scene.Input);
                    if (swipe.IsDone) { swipe = null; wait = SwipeInterval; }
                }
                else if (wait-- <= 0)
                {
                    swipe = AutoPlayerSwipe.Upward(random, app.Scene.Input.ScreenWidth, app.Scene.Input.ScreenHeight);
                    swipe.Feed(app.Scene.Input);
                }
                // Cleared just before the tick, so the flag reflects only events raised since then
                // and not those of an earlier frame.
                busy = false;
                // The counter covers the calling thread only, so work the game does on other
                // threads is not included. The loop has no await, so both readings come from the
                // same thread.
                var before = GC.GetAllocatedBytesForCurrentThread();
                app.Tick(Step);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!warmUp || frame >= WarmUpFrames) tally.Add(bytes, busy);
                frame++;
            }
            return true;
        }
        finally
        {
            // Some of these events are reached through the Shoot and GoalDetermine types rather
            // than through this app, and the next match adds handlers again. Handlers left behind
            // would pile up from match to match.
            foreach (var e in plain) e.Remove(mark);
            GoalDetermine.EventFinishShoot.Remove(markJudged);
            Shoot.EventOnCollisionEnter.Remove(markHit);
            rules.UpdateScore.Remove(markScore);
        }
    }

    // The first match starts from play; later ones from play again on the result screen.
    private static RuvevEzarKicking.Platform.Widgets.Button? StartControl(GameSceneParts parts)
    {
        var s = parts.Screens;
        // A control counts only once its screen is almost opaque as well as interactable, so a
        // press does not land while the screen is still partly transparent.
        if (s.PlayNow.IsInteractable() && s.Splash.screenCG!.Alpha > 0.99f) return s.PlayNow;
        if (s.PlayAgain.IsInteractable() && s.GameOver.screenCG!.Alpha > 0.99f) return s.PlayAgain;
        return null;
    }

    private static bool RunUntil(GameApp app, Func<bool> done, string what)
    {
        // The condition is tested before the first tick, so one that already holds costs no frame.
        // Otherwise frames run unpaced for up to 60 s of real time.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                Console.Error.WriteLine("gave up waiting for " + what);
                return false;
            }
            app.Tick(Step);
        }
        return true;
    }

    private sealed class FrameTally
    {
        private readonly List<long> _quiet = new();
        private readonly List<long> _busy = new();

        /// <summary>
        /// Called after the second counter reading, so growth of these lists is never charged to a
        /// frame.
        /// </summary>
        public void Add(long bytes, bool busy) => (busy ? _busy : _quiet).Add(bytes);

        public void Print(TextWriter o)
        {
            var all = _quiet.Concat(_busy).ToList();
            o.WriteLine($"headless whole game, bot playing: {all.Count} frames of play");
            Line(o, "all frames", all);
            Line(o, "quiet frames", _quiet);
            Line(o, "kick/event frames", _busy);
        }

        private static void Line(TextWriter o, string name, List<long> bytes)
        {
            // Average and the index from the end both throw on an empty list, as when no match was
            // played or no event frame was seen.
            if (bytes.Count == 0) { o.WriteLine($"  {name}: none"); return; }
            var sorted = bytes.OrderBy(b => b).ToList();
            var zero = bytes.Count(b => b == 0);
            // Percentiles are picked by index from the sorted list without interpolation: with 200
            // frames the median is element 100 and p99 is element 198. The truncated index stays
            // below the count, so even a single frame works.
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-18} {bytes.Count,6} frames  average {bytes.Average(),9:F1} B  median {sorted[sorted.Count / 2],7} B  " +
                $"p99 {sorted[(int)(sorted.Count * 0.99)],7} B  max {sorted[^1],8} B  allocation-free {zero * 100.0 / bytes.Count,5:F1}%"));
        }
    }
}
