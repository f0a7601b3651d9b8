/*
 * Builds the game's real screens through ScreensBuilder, with the manager, analytics and ball they
 * work with, for tests that look at what is drawn. Preferences live in a temporary folder that is
 * deleted on Dispose. Tests raise events on Ui or Rules, step time with Frame, Run or Show, and
 * read the outcome from DrawList.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

/// <summary>The game's own screens at the default window size, with the match rules they listen to, one fixed frame at a time.</summary>
internal sealed class BuiltScreens : IDisposable
{
    public const float Step = 1f / 60f;
    private readonly string _folder = Directory.CreateTempSubdirectory("built-screens-").FullName;

    public BuiltScreens(Action<PreferenceStore>? seed = null)
    {
        Scene.Context.Log.AddSink(Logs);
        // The window size is fed before the screens are built and the first frame runs, so that
        // frame is already laid out for 540 by 960.
        Scene.Input.FeedScreenSize(540, 960);
        Scene.CreateObject("config").AddComponent<Config>();
        Rules = Scene.CreateObject("rules").AddComponent<GameManager>();
        Scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        Preferences = PreferenceStore.InFolder(_folder);
        // Seeding comes before the build so that the screens find the stored values from their
        // first frame on.
        seed?.Invoke(Preferences);
        Ui = ScreensBuilder.Build(Scene, Preferences);
        Ball = Scene.CreateObject("ball").Transform;
        Ui.KickFeedback.ball = Ball;
        Frame();
    }

    public Scene Scene { get; } = new();
    public ScreensObjects Ui { get; }
    public GameManager Rules { get; }
    public PreferenceStore Preferences { get; }
    public Transform Ball { get; }
    public CapturingLogSink Logs { get; } = new();

    public void Frame() => Scene.Tick(Step);

    public void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++) Scene.Tick(Step);
    }

    public void Show(GameScreen screen)
    {
        screen.ShowScreen.Raise();
        // Half a second is the length of a GameScreen fade, so an ordinary screen is fully shown
        // when this returns.
        Run(0.5f);
    }

    /// <summary>What the screens draw now, bottom first.</summary>
    public List<WidgetDrawItem> DrawList()
    {
        var items = new List<WidgetDrawItem>();
        Canvas.CollectAll(Scene, items);
        return items;
    }

    public void Dispose()
    {
        // The scene goes first so that nothing in it still uses the preferences folder when that
        // is deleted.
        Scene.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
