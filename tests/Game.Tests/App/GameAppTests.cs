/*
 * Creates the whole game without a window and checks how it stands when its configuration cannot
 * be fetched, and how it is laid out before any tick. The first test ticks the scene until the
 * failed fetch is logged and then a while longer; the second does not tick at all. Log entries are
 * gathered in a sink added to the game's context before the game is created.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Testing;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.App;

public sealed class GameAppTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, not the folder. If nothing creates it, deleting throws
    /// DirectoryNotFoundException, which is an IOException and so is caught in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rk-app-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink _log = new();

    [Fact]
    public void Without_services_the_game_stays_on_the_loading_screen_and_logs_the_failed_fetch()
    {
        var settings = new BuildSettings { defaultConfigUrl = "http://127.0.0.1:1/shared/Orrin/ruvevezar/config.json" };
        var context = new GameContext();
        context.Log.AddSink(_log);
        using (var app = GameApp.Create(new GameAppOptions { DataFolder = _folder, Settings = settings, Seed = 7, Context = context }))
        {
            var driver = new SceneDriver(app.Scene);
            driver.RunUntilAnswered(() => _log.Lines.Any(l => l.StartsWith("WWW Error: ", StringComparison.Ordinal)), "the fetch to fail");
            // Two more seconds at 60 ticks each, so that a game leaving the loading screen after
            // the failure would be noticed.
            driver.Tick(120);

            Assert.True(app.Parts.Screens.Loading.screenCG!.Alpha > 0.99f);
            Assert.Null(app.Parts.Config.ConfigModel);
            Assert.NotNull(GameManager.Instance);
        }
        // The failed fetch is the one kind of error allowed; another would mean that something
        // broke because the configuration was missing.
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error && !e.Message.StartsWith("WWW Error: ", StringComparison.Ordinal));
        // The shared instance lasts only as long as the app: set inside the using block, gone
        // after it.
        Assert.Null(GameManager.Instance);
    }

    // A window draws the scene as built while the services start, before the first frame has run.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Before_its_first_frame_the_game_is_laid_out_for_its_window(int width, int height)
    {
        var settings = new BuildSettings { defaultConfigUrl = "http://127.0.0.1:1/shared/Orrin/ruvevezar/config.json" };
        using var app = GameApp.Create(new GameAppOptions { DataFolder = _folder, Settings = settings, ScreenWidth = width, ScreenHeight = height });

        var title = app.Parts.Screens.Loading.GetComponentsInChildren<Text>().First(t => t.SceneObject.Name == "Title");
        var rect = title.RectTransform!.GetScreenRect();
        Assert.True(rect.xMin >= 0f && rect.yMin >= 0f && rect.xMax <= width && rect.yMax <= height,
            $"the loading title lies at {rect} in a {width}x{height} window");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
