using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Configuration;

/// <summary>A loaded scene holding only the configuration loader, counting its ready events and capturing the log.</summary>
public abstract class ConfigLoaderFixture : IDisposable
{
    protected readonly Scene _scene = new();
    protected readonly CapturingLogSink _log = new();
    protected readonly Config _config;
    protected int _ready;

    protected ConfigLoaderFixture()
    {
        _scene.Context.Log.AddSink(_log);
        _config = _scene.CreateObject("config").AddComponent<Config>();
        _scene.Tick(1f / 60f);
        _config.ConfigReady.Add(() => _ready++);
    }

    public void Dispose()
    {
        _scene.Dispose();
        GC.SuppressFinalize(this);
    }
}
