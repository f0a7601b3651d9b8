using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Tests.App;

[Collection("Scene")]
public sealed class GameAppTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rk-app-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink _log = new();

    public GameAppTests() => Log.AddSink(_log);

    [Fact]
    public void The_scene_builds_and_runs_frames_without_errors()
    {
        using (var app = GameApp.Create(new GameAppOptions { DataFolder = _folder, Seed = 7 }))
        {
            for (var i = 0; i < 120; i++) app.Tick(1 / 60f);
            Assert.NotNull(GameManager.Instance);
            Assert.NotNull(Config.Instance);
        }
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Null(GameManager.Instance);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
