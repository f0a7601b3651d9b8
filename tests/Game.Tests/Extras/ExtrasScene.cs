using System.Diagnostics;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;

namespace RuvevEzarKicking.Tests.Extras;

/// <summary>A scene holding the coordinator with its own data folder, driven one fixed frame at a time.</summary>
internal sealed class ExtrasScene : IDisposable
{
    public const float Step = 1f / 60f;

    public ExtrasScene()
    {
        Scene.Context.Log.AddSink(Log_);
        Folder = Directory.CreateTempSubdirectory("extras-").FullName;
        Preferences = PreferenceStore.InFolder(Folder);
        Store = new SaveStore(Folder);
        Mediator = NewMediator();
    }

    public Scene Scene { get; } = new();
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

    public void Frame() => Scene.Tick(Step);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames back to back until <paramref name="done"/>; loopback answers take milliseconds. Returns the frame count.</summary>
    public int RunUntil(Func<bool> done, double limitSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < limitSeconds, "gave up waiting for the network");
            Frame();
            frames++;
            Thread.Yield();
        }
        return frames;
    }

    /// <summary>Runs frames until every task of the scene has ended.</summary>
    public int RunTasksToEnd(double limitSeconds = 20) => RunUntil(() => Scene.Tasks.RunningTaskCount == 0, limitSeconds);

    public void Dispose()
    {
        Scene.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
