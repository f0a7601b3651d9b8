using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Bench.Kick;

/// <summary>
/// One headless 60-second match on the real kick scene and real physics, a bot kicking every 2 s,
/// frames of 1/60 s run as fast as the machine allows. Compare the mean with the 61 s the match
/// lasts in real time. The diagnostic log has no sink here, so only the game itself is measured.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 8)]
public class KickMatchBenchmark
{
    private const float Frame = 1f / 60f;

    [Benchmark]
    public int Match()
    {
        using var scene = new Scene("KickBench", SilentGame.Context(seed: 11));
        scene.Input.FeedScreenSize(1080, 1920);
        var config = scene.CreateObject("Config").AddComponent(new Config { ConfigModel = new ConfigModel() });
        config.ConfigModel!.ruvevEzar.timer = 60;
        config.ConfigModel.ruvevEzar.scoreIncrement = 6;
        var manager = scene.CreateObject("GameManager").AddComponent(new GameManager { CurrentGameMode = GameMode.TimeAttack });
        scene.CreateObject("DifficultyController").AddComponent<DifficultyController>();
        var rig = KickRig.Build(scene);
        var over = false;
        manager.GameOver.Add(() => over = true);
        scene.Tick(Frame);
        manager.StartGame.Raise();

        var bot = new KickBot(scene, rig.Shoot, rig.MainCamera, 2f);
        var frames = 0;
        while (!over && frames < 60 * 600)
        {
            bot.BeforeFrame();
            scene.Tick(Frame);
            frames++;
        }
        if (!over) throw new InvalidOperationException("The match did not end.");
        LastScore = manager.KickScore;
        LastKicks = bot.Kicks;
        return frames;
    }

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// last match: {LastKicks} kicks, score {LastScore}");

    public static int LastScore;
    public static int LastKicks;
}
