using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Extras;

/// <summary>A scene holding the coordinator with its own data folder, driven one fixed frame at a time.</summary>
internal sealed class ExtrasScene : IDisposable
{
    public const float Step = 1f / 60f;

    public ExtrasScene()
    {
        Driver = new SceneDriver(Scene, Step);
        Scene.Context.Log.AddSink(Log_);
        Folder = Directory.CreateTempSubdirectory("extras-").FullName;
        Preferences = PreferenceStore.InFolder(Folder);
        Store = new SaveStore(Folder);
        Mediator = NewMediator();
    }

    public Scene Scene { get; } = new();
    public SceneDriver Driver { get; }
    public string Folder { get; }
    public PreferenceStore Preferences { get; }
    public SaveStore Store { get; }
    public Mediator Mediator { get; }
    public CapturingLogSink Log_ { get; } = new();

    public Mediator NewMediator()
    {
        var m = Scene.CreateObject("Mediator").AddComponent<Mediator>();
        m.preferenceStore = Preferences;
        m.bonusQuestionStore = Store;
        return m;
    }

    public void Frame() => Driver.Tick();

    public void Frames(int n) => Driver.Tick(n);

    /// <summary>Runs frames until every task of the scene has ended, waiting for the network while a request is out. Returns the frame count.</summary>
    public int RunTasksToEnd() => Driver.RunUntilAnswered(() => Scene.Tasks.RunningTaskCount == 0, "the scene's tasks to end");

    public void Dispose()
    {
        Scene.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
