/*
 * Checks that several games can live in one process without sharing state that looks static. Game
 * builds a scene with its own context, log and random seed, plus a Kicker that uses scene slots,
 * random draws and the log in its frames. The tests then switch the current scene by creating,
 * ticking or calling MakeCurrent, and look at which game the static calls reach. The current scene
 * also follows asynchronous work, so background tasks and parallel threads are covered too.
 */
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking.Platform.Tests.Scenes;

public class GameContextTests
{
    /// <summary>A component with a newest-wins shared instance and a class-wide event that starts with one empty handler.</summary>
    private sealed class Kicker : Component
    {
        /// <summary>
        /// The slot object is static but its value belongs to the current scene, so the same
        /// property gives different kickers as the current scene changes.
        /// </summary>
        private static readonly SceneSlot<Kicker> ShareSlot = new("Kicker.share");
        /// <summary>
        /// The factory supplies a scene's event with one do-nothing handler, which is why handler
        /// counts in the tests start at 1 and not 0.
        /// </summary>
        private static readonly SceneSlot<GameEvent<int>> EventKickSlot = new("Kicker.EventKick", static () => new GameEvent<int>(_ => { }));

        public static Kicker? share { get => ShareSlot.Value; set => ShareSlot.Value = value; }
        /// <summary>
        /// Required throws when no scene is current, whereas reading share through Value then gives
        /// null.
        /// </summary>
        public static GameEvent<int> EventKick => EventKickSlot.Required;

        public readonly List<int> Heard = new();
        public readonly List<float> Draws = new();
        public int Frames;

        /// <summary>
        /// Overwrites whatever was there, so the kicker that wakes last in a scene is the shared
        /// one.
        /// </summary>
        protected internal override void Awake() => share = this;
        /// <summary>
        /// Subscribes in Start, not Awake, so the handler count rises only once the scene has
        /// ticked.
        /// </summary>
        protected internal override void Start() => EventKick.Add(Heard.Add);

        protected internal override void Update()
        {
            Frames++;
            Draws.Add(GameRandom.Range(0f, 1f));
            // every kick goes out on the class-wide event of this component's own scene
            share?.Kicked(Frames);
        }

        private void Kicked(int frame)
        {
            EventKick.Raise(frame);
            Log.Info($"{Name} kick {frame}");
        }
    }

    /// <summary>
    /// Seeds the context before the scene exists, so two games given the same seed draw the same
    /// numbers. The new scene is current when this returns, and the caller must dispose it.
    /// </summary>
    private static (Scene Scene, Kicker Kicker, CapturingLogSink Log) Game(string name, int seed)
    {
        var log = new CapturingLogSink();
        var context = new GameContext(new GameLog(log));
        context.Random.InitState(seed);
        var scene = new Scene(name, context);
        var kicker = scene.CreateObject(name).AddComponent<Kicker>();
        return (scene, kicker, log);
    }

    [Fact]
    public void Each_scene_has_its_own_shared_instances_and_class_wide_events_and_a_new_one_starts_with_the_empty_handler()
    {
        var (first, firstKicker, _) = Game("first", 1);
        using var _1 = first;
        first.Tick(SceneDriving.Dt);
        Assert.Same(firstKicker, Kicker.share);
        // The empty handler plus Heard.Add from Start.
        Assert.Equal(2, Kicker.EventKick.HandlerCount);

        var (second, secondKicker, _) = Game("second", 1);
        using var _2 = second;
        // Creating the second game made it current, and its kicker has not started yet, so only
        // the empty handler is there.
        Assert.Equal(1, Kicker.EventKick.HandlerCount);
        second.Tick(SceneDriving.Dt);
        Assert.Same(secondKicker, Kicker.share);

        // Ticking makes the first scene current again; the asserts below would fail if the second
        // scene's slots were still in view.
        first.Tick(SceneDriving.Dt);
        Assert.Same(firstKicker, Kicker.share);
        Assert.Equal([1, 2], firstKicker.Heard);
        Assert.Equal([1], secondKicker.Heard);
    }

    [Fact]
    public void A_hook_that_makes_another_scene_leaves_the_rest_of_the_frame_in_its_own()
    {
        using var scene = new Scene("own");
        Scene? other = null;
        // The ??= makes the second scene in the first frame only. The maker is created before the
        // kicker, so its hook runs first and the kicker's Update follows the switch within the
        // same frame.
        scene.CreateObject("maker").AddComponent(new Probe { OnUpdate = _ => other ??= new Scene("other") });
        var kicker = scene.CreateObject("kicker").AddComponent<Kicker>();

        scene.Run(2);

        Assert.NotNull(other);
        Assert.Equal([1, 2], kicker.Heard);
        other!.Dispose();
    }

    [Fact]
    public async Task With_no_scene_an_empty_slot_reads_null_and_everything_that_needs_a_game_refuses_clearly()
    {
        Task outside;
        // The current scene flows with the execution context. Without suppressing that flow, the
        // task could inherit a scene left current on this thread and the null checks would fail.
        using (ExecutionContext.SuppressFlow())
        {
            outside = Task.Run(() =>
            {
                Assert.Null(CurrentScene.Value);
                Assert.Null(Kicker.share);
                Assert.Throws<InvalidOperationException>(() => Kicker.EventKick);
                Assert.Throws<InvalidOperationException>(() => Kicker.share = null);
                Assert.Throws<InvalidOperationException>(() => WebRequest.Get("http://127.0.0.1:1/").Send());
                Assert.Throws<InvalidOperationException>(() => AudioListener.Volume = 0.5f);
                // The refused write leaves no trace: with no game, reading the volume gives the
                // default of 1.
                Assert.Equal(1f, AudioListener.Volume);
            });
        }
        await outside;
    }

    [Fact]
    public void The_engine_calls_reach_the_game_whose_scene_runs()
    {
        var (a, _, logA) = Game("a", 42);
        var (b, _, logB) = Game("b", 42);
        using var _1 = a;
        using var _2 = b;
        // A separate generator with the same seed gives the expected first draw, which proves that
        // a's draw came from a's own untouched sequence.
        var reference = new RandomGenerator(42);

        a.MakeCurrent();
        Log.Warning("to a");
        var drawA = GameRandom.Range(0, 1_000_000);
        AudioListener.Volume = 0.25f;
        b.MakeCurrent();
        Log.Warning("to b");
        var drawB = GameRandom.Range(0, 1_000_000);

        Assert.Equal(["to a"], logA.Lines);
        Assert.Equal(["to b"], logB.Lines);
        Assert.Equal(reference.Range(0, 1_000_000), drawA);
        Assert.Equal(drawA, drawB);
        Assert.Equal((0.25f, 1f), (a.Context.ListenerVolume, b.Context.ListenerVolume));
        // b is current here, so the static property reads b's default and not the 0.25 set while a
        // was current.
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public async Task Work_started_from_a_game_keeps_that_game_and_its_requests_wait_in_its_queue()
    {
        var (a, _, logA) = Game("a", 3);
        var (b, _, logB) = Game("b", 3);
        using var _1 = a;
        using var _2 = b;
        a.MakeCurrent();
        var background = Task.Run(async () =>
        {
            // Forces the rest onto a later continuation, so the log call shows that the game
            // survives an await as well as the start of the task.
            await Task.Yield();
            Log.Info("from the background");
        });
        // Sent while a is current, which ties the request to a's queue. The address is a local
        // port where no server is expected, so the request should end with an error.
        var request = WebRequest.Get("http://127.0.0.1:1/").Send();
        await background;
        // Finished marks the end of the transfer, not its delivery: IsDone stays false until the
        // owning scene ticks. The timeout stops a hung request from blocking the test run.
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(30));

        // b's tick must not deliver a's request; only the later tick of a may do so.
        b.Tick(SceneDriving.Dt);
        Assert.False(request.IsDone);
        a.Tick(SceneDriving.Dt);
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
        Assert.Contains("from the background", logA.Lines);
        Assert.DoesNotContain("from the background", logB.Lines);
    }

    [Fact]
    public async Task Two_games_on_two_threads_at_once_never_see_each_other()
    {
        const int Frames = 300;
        // A lone run with the same seed supplies the draws that both parallel games must
        // reproduce; a random state shared between threads would make them differ.
        var (reference, referenceKicker, _) = Game("reference", 9);
        using (reference) reference.Run(Frames);

        // Holds both threads until each has built its game, so their frames overlap. LongRunning
        // asks for a dedicated thread per game, so the blocking wait does not depend on free pool
        // threads.
        var start = new Barrier(2);
        var games = Enumerable.Range(0, 2).Select(i => Task.Factory.StartNew(() =>
        {
            var (scene, kicker, log) = Game("game" + i, 9);
            using (scene)
            {
                start.SignalAndWait();
                for (var f = 0; f < Frames; f++)
                {
                    scene.Tick(SceneDriving.Dt);
                    Assert.Same(kicker, Kicker.share);
                }
            }
            return (Kicker: kicker, Log: log);
        }, TaskCreationOptions.LongRunning)).ToArray();
        var results = await Task.WhenAll(games);

        for (var i = 0; i < 2; i++)
        {
            var (kicker, log) = results[i];
            Assert.Equal(Enumerable.Range(1, Frames), kicker.Heard);
            Assert.Equal(referenceKicker.Draws, kicker.Draws);
            // One kick is logged per frame, so a different count would mean lines lost to, or
            // gained from, the other game.
            Assert.Equal(Frames, log.Lines.Count);
            Assert.All(log.Lines, l => Assert.StartsWith($"game{i} kick ", l));
        }
    }
}
