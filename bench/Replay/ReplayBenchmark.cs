/*
 * Records matches played by a bot, then times how fast they can be verified by replaying them.
 * RunAsync starts the services and has Play drive a game until the bot is done, which yields the
 * recordings with their scores and the rules to replay under. The same recordings then go through
 * three timed passes: full replays on one thread, game set-up alone, and full replays in parallel.
 * A full replay in these passes must reach its recorded score, or the run ends with an exception.
 */
using System.Diagnostics;
using System.Globalization;
using RuvevEzarKicking.Replay;

namespace RuvevEzarKicking.Bench.Replay;

/// <summary>
/// The cost of verifying a match: the bot plays full matches against the embedded services, then
/// every recording is replayed as the services replay it (a fresh game per recording, the served
/// rules), first one at a time on one thread, then on one thread per core at once.
/// A plain timed runner: `dotnet run -c Release --project bench -- replay [MATCHES] [ROUNDS]`.
/// </summary>
public static class ReplayBenchmark
{
    public static async Task RunAsync(string[] args)
    {
        var matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 8;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var root = Directory.CreateTempSubdirectory("ruvevezar-replay-bench-").FullName;
        try
        {
            var (services, settings) = await DemoServices.StartAsync();
            // Held until the try block is left, so the services are disposed before the finally
            // block deletes the folder.
            await using var _ = services;
            var (recordings, rules) = Play(matches, settings, Path.Combine(root, "game"));
            var frames = recordings.Sum(r => r.Recording.Frames.Count);
            var sizes = recordings.Select(r => MatchRecordingFormat.Write(r.Recording).Length).ToArray();

            // warm-up: the first replay pays for the JIT
            MatchReplayer.Run(recordings[0].Recording, rules);

            var one = Stopwatch.StartNew();
            for (var round = 0; round < rounds; round++)
                foreach (var (recording, score) in recordings)
                    if (MatchReplayer.Run(recording, rules).Score != score) throw new InvalidOperationException("a replay missed its score");
            // Mean over all replays: 3 rounds of 8 recordings divide the elapsed time by 24.
            var perMatch = one.Elapsed.TotalMilliseconds / (rounds * recordings.Count);

            // of which building the fresh game and starting its match
            var setup = Stopwatch.StartNew();
            for (var round = 0; round < rounds; round++)
                foreach (var (recording, _) in recordings)
                    ReplayPlayback.Start(recording, rules).Dispose();
            // Dispose runs inside the timed loop, so tearing the game down is part of this figure.
            var perSetup = setup.Elapsed.TotalMilliseconds / (rounds * recordings.Count);

            var cores = Environment.ProcessorCount;
            // Recordings are dealt out in turn: 3 rounds on 8 cores make 24 jobs, and with 5
            // recordings job 7 replays recording 2.
            var jobs = Enumerable.Range(0, rounds * cores).Select(i => recordings[i % recordings.Count]).ToArray();
            var many = Stopwatch.StartNew();
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = cores }, job =>
            {
                // Thrown inside Parallel.ForEach, this reaches the caller wrapped in an
                // AggregateException.
                if (MatchReplayer.Run(job.Recording, rules).Score != job.Score) throw new InvalidOperationException("a replay missed its score");
            });
            var parallelRate = jobs.Length / many.Elapsed.TotalSeconds;

            var matchSeconds = (double)rules.TimerSeconds;
            // Speed against real time is match length over replay time: a 60 s match verified in
            // 50 ms gives 60 * 1000 / 50 = 1200.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                matches recorded:        {recordings.Count} of {rules.TimerSeconds} s, {frames / (double)recordings.Count:F0} frames each on average
                recording size:          {sizes.Average() / 1024:F1} KiB average, {sizes.Max() / 1024.0:F1} KiB largest
                verify one match:        {perMatch:F1} ms on one thread ({matchSeconds * 1000 / perMatch:F0} x real time)
                  of which the game:     {perSetup:F1} ms to build a fresh game and start its match
                matches/s, one core:     {1000 / perMatch:F1}
                matches/s, {cores} threads:    {parallelRate:F1} ({parallelRate / cores:F1} per core)
                """));
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that clean-up does not replace an
            // earlier exception.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static (List<(MatchRecording Recording, int Score)>, ReplayRules) Play(int matches, BuildSettings settings, string folder)
    {
        var context = SilentGame.Context();
        var prefs = RuvevEzarKicking.Platform.Stores.PreferenceStore.InFolder(folder, context.Log);
        prefs.SetString("username", "Bench Kicker");
        prefs.SetString("email", "bench@example.com");
        using var app = GameApp.Create(new GameAppOptions { DataFolder = folder, Settings = settings, Seed = 9, Context = context }, prefs);
        var bot = app.Scene.CreateObject("BenchBot").AddComponent(new AutoPlayer { TargetMatches = matches, Seed = 9 });
        var recorded = new List<(MatchRecording, int)>();
        var recorder = app.Scene.FindObjectOfType<MatchRecorder>()!;
        // Subscribed before the first tick, so no finished match is missed. The score is read
        // inside the callback, while LastScore still belongs to the match just recorded.
        recorder.Finished.Add(r => recorded.Add((r, recorder.LastScore)));
        var wall = Stopwatch.StartNew();
        // Each tick advances the game by 1/60 s without waiting, so matches run as fast as the
        // machine allows; the 30-minute limit counts real time.
        while (!bot.Finished)
        {
            if (wall.Elapsed > TimeSpan.FromMinutes(30)) throw new TimeoutException("the bot never finished");
            app.Tick(1f / 60f);
        }
        var model = app.Parts.Config.ConfigModel!.ruvevEzar;
        return (recorded, new ReplayRules(model.timer, model.scoreIncrement));
    }
}
