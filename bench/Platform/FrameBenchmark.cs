using System.Collections;
using BenchmarkDotNet.Attributes;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Bench.Platform;

/// <summary>One frame of a scene whose 1,000 components each do a little work every frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private sealed class Spinner : Component
    {
        private float _angle;
        public bool WithTask;
        protected override void Start()
        {
            if (WithTask) StartTask(EveryFrame());
        }
        protected override void Update() => _angle += 90f * Clock.DeltaTime;
        private IEnumerator EveryFrame()
        {
            while (true) { _angle -= 1f; yield return null; }
        }
    }

    private Scene _scene = null!;

    [Params(1000)]
    public int Components;

    /// <summary>Each component also runs a timed task that resumes every frame.</summary>
    [Params(false, true)]
    public bool Tasks;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene("Bench");
        _scene.Clock.FixedDeltaTime = 0.008f;
        for (var i = 0; i < Components; i++)
            _scene.CreateObject($"spinner {i}").AddComponent(new Spinner { WithTask = Tasks });
        // warm up to steady state: loaded, started, lists settled
        for (var i = 0; i < 10; i++) _scene.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Tick(1f / 60f);
}
