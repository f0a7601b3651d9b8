/*
 * Runs AudienceManager in a bare scene stepped by hand and watches its spectators shuffle seats,
 * idle and applaud. Build seeds the random generator, creates the spectators under one root, adds
 * the manager and ticks once to start it; Run then advances time in steps of Dt. The number of
 * running scene tasks serves as the main probe: one per spectator while idling, and a single one
 * during applause.
 */
using RuvevEzarKicking.Platform.Animation;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Audio;

public sealed class AudienceManagerTests : IDisposable
{
    /// <summary>
    /// Twenty ticks make one second, so the one-second entry 0 spans about 20 frames.
    /// </summary>
    private const float Dt = 0.05f;
    private readonly Scene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Both keys hold the rest pose, because only the clip's length and identity matter here.
    /// </summary>
    private static AnimationClip Clip(int index, float length) =>
        new($"clip{index}", length, [new PoseKey(0f, Pose.Rest), new PoseKey(length, Pose.Rest)]);

    /// <summary>Six shared clips; entry 0 lasts exactly one second.</summary>
    private static List<AnimationClip> Shared() => Enumerable.Range(0, 6).Select(i => Clip(i, 1f + i * 0.25f)).ToList();

    private (AudienceManager Manager, List<AnimationPlayer> Players) Build(int spectators, int clipsPerPlayer, int seed = 7, Scene? scene = null)
    {
        scene ??= _scene;
        // Seeded before the spectators and manager exist, so the shuffle and later draws repeat
        // from run to run.
        scene.Context.Random.InitState(seed);
        var shared = Shared();
        var root = scene.CreateObject("Audience");
        var players = new List<AnimationPlayer>();
        for (var i = 0; i < spectators; i++)
        {
            var fan = scene.CreateObject($"fan{i}", root.Transform);
            // The seat number is the x position, which lets the shuffle test recognise each seat.
            fan.Transform.LocalPosition = new Vector3(i, 0, 0);
            var player = fan.AddComponent<AnimationPlayer>();
            // Players and manager hold the same clip objects, so the tests can compare clips by
            // reference.
            foreach (var c in shared.Take(clipsPerPlayer)) player.AddClip(c);
            players.Add(player);
        }
        var manager = root.AddComponent<AudienceManager>();
        // The list must be filled before the tick below, on which the manager starts and checks
        // its clips.
        manager.animations.AddRange(shared);
        scene.Tick(Dt);
        return (manager, players);
    }

    private void Run(float seconds)
    {
        // Rounding gives a whole number of ticks; without it, float error in the division could
        // add one more.
        for (var i = 0; i < Math.Round(seconds / Dt); i++) _scene.Tick(Dt);
    }

    [Fact]
    public void A_single_spectator_stays_in_its_seat_with_one_idle_loop()
    {
        var (manager, players) = Build(1, 6);

        Assert.Equal(new Vector3(0, 0, 0), players[0].Transform.LocalPosition);
        Assert.Equal(1, _scene.Tasks.RunningTaskCount);
        // Four seconds outlast the longest pause of 2 seconds, so a clip must have started by
        // then.
        Run(4f);
        Assert.NotNull(players[0].Current);
    }

    [Fact]
    public void The_shuffle_only_swaps_seats()
    {
        var (_, players) = Build(8, 6);

        // Sorted positions must again be 0 to 7, so no seat is lost or used twice, whatever the
        // order.
        var seats = players.Select(p => p.Transform.LocalPosition.x).OrderBy(x => x);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (float)i), seats);
        Assert.Equal(8, _scene.Tasks.RunningTaskCount);
    }

    [Fact]
    public void Idle_loops_play_only_entries_0_1_and_5_with_pauses_of_0_1_or_2_seconds()
    {
        var (manager, players) = Build(3, 6);
        var allowed = new[] { manager.animations[0], manager.animations[1], manager.animations[5] };
        var played = new HashSet<AnimationClip>();
        var pauses = new HashSet<int>();
        var idleFrames = players.Select(_ => -1).ToArray(); // -1 until the first play

        // 200 seconds are 4000 frames, giving three spectators time to show all three clips and
        // all three pauses.
        for (var frame = 0; frame < 200 / Dt; frame++)
        {
            _scene.Tick(Dt);
            for (var i = 0; i < players.Count; i++)
            {
                var p = players[i];
                // Idle frames count only once a first clip has been seen, so the opening wait is
                // not measured as a pause.
                if (!p.IsPlaying) { if (idleFrames[i] >= 0) idleFrames[i]++; continue; }
                played.Add(p.Current!);
                // Time 0 marks a clip that has just started, so the idle frames before it are the
                // whole pause. For example, 21 frames give 1.05 s, which counts as 1 and lies
                // within the tolerance of 0.1 s.
                if (p.Time == 0f && idleFrames[i] >= 0)
                {
                    // a clip ends and the next wait starts within a frame of each other
                    var seconds = idleFrames[i] * Dt;
                    Assert.True(Math.Abs(seconds - Math.Round(seconds)) <= 2 * Dt, $"paused {seconds:0.00} s");
                    pauses.Add((int)Math.Round(seconds));
                }
                idleFrames[i] = 0;
            }
        }

        Assert.Equal(allowed.ToHashSet(), played);
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, pauses);
    }

    [Fact]
    public void A_spectator_with_one_clip_always_gets_entry_0_in_the_applause()
    {
        // Several seeds make it unlikely that a random choice of another entry passes by luck.
        // Each seed gets its own scene, so no spectators or tasks carry over.
        for (var seed = 1; seed <= 5; seed++)
        {
            using var scene = new Scene();
            var (manager, players) = Build(4, 1, seed, scene);

            manager.Applause.Raise();

            // Checked without a tick after Raise, so the applause must set and start the clips
            // within the call.
            Assert.All(players, p => Assert.Same(manager.animations[0], p.Clip));
            Assert.All(players, p => Assert.True(p.IsPlaying));
        }
    }

    [Fact]
    public void The_applause_beats_twice_then_restarts_every_idle_loop()
    {
        var (manager, players) = Build(3, 1);
        Run(3f);

        manager.Applause.Raise();
        Assert.Equal(1, _scene.Tasks.RunningTaskCount); // the idle loops were stopped

        // Two beats of the one-second entry 0 take about 2 seconds. At 1.5 s the second beat
        // plays, at 1.9 s the applause task still runs alone, and at 2.1 s the three idle loops
        // are back.
        Run(1.5f);
        Assert.True(players.All(p => p.IsPlaying && ReferenceEquals(p.Current, manager.animations[0])), "second beat");
        Run(0.4f);
        Assert.Equal(1, _scene.Tasks.RunningTaskCount);
        Run(0.2f);
        Assert.Equal(3, _scene.Tasks.RunningTaskCount);
    }

    [Fact]
    public void A_second_applause_starts_the_applause_over()
    {
        var (manager, _) = Build(2, 1);
        manager.Applause.Raise();
        Run(1.5f);

        manager.Applause.Raise();
        // The first applause would have ended 0.5 s after the second began. A single task 1.9 s
        // later shows that the time was counted anew.
        Run(1.9f);
        Assert.Equal(1, _scene.Tasks.RunningTaskCount);
        Run(0.2f);
        Assert.Equal(2, _scene.Tasks.RunningTaskCount);
    }

    [Fact]
    public void Too_few_clips_is_reported_and_no_idle_loop_starts()
    {
        var log = new Platform.Diagnostics.CapturingLogSink();
        // The sink is attached before the tick that starts the manager, or the report would be
        // missed.
        _scene.Context.Log.AddSink(log);
        var root = _scene.CreateObject("Audience");
        _scene.CreateObject("fan", root.Transform).AddComponent<AnimationPlayer>();
        root.AddComponent<AudienceManager>().animations.AddRange(Shared().Take(3));
        _scene.Tick(Dt);

        Assert.Equal(0, _scene.Tasks.RunningTaskCount);
        Assert.Contains(log.Lines, l => l.Contains("at least 6 animations"));
    }
}
