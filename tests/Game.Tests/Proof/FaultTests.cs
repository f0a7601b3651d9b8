/*
 * Runs the whole game against loopback servers that refuse, delay, fail or cut off their answers,
 * and once on a data folder that can't be written. Start builds an app on a chosen configuration
 * address, Run steps its scene until a condition holds, and Frames steps it a fixed number of
 * times. The tests then read the screens, the log and the picture cache. xUnit makes a new
 * instance for each test, so the folder and log belong to one test, while the services are shared
 * by the class.
 */
using System.Collections.Concurrent;
using System.Text;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Services.Configuration;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Proof;

/// <summary>The whole game against servers that fail: it waits on the loading screen, never crashes, loses nothing.</summary>
public sealed class FaultTests : IClassFixture<ProofServices>, IDisposable
{
    private const float Step = 1f / 60f;
    private readonly ProofServices _services;
    /// <summary>
    /// Two starts within one test share this folder, which is how a later start can meet what an
    /// earlier one left in the cache.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("proof-faults-").FullName;
    /// <summary>
    /// Keeps the web request lines and the exact answer to a stored score; other lines are only
    /// counted, unless they are errors or warnings.
    /// </summary>
    private readonly ProofLog _log = new(l => l.StartsWith("WWW ", StringComparison.Ordinal) || l == "{\"status\":\"stored\"}");

    public FaultTests(ProofServices services) => _services = services;

    private GameApp Start(string configUrl, string? folder = null, PreferenceStore? prefs = null, GameContext? context = null)
    {
        var settings = new BuildSettings();
        settings.UseServicesAt(_services.Services.BaseAddress);
        // Set after UseServicesAt so that the test's own address has the last word.
        settings.defaultConfigUrl = configUrl;
        return GameApp.Create(new GameAppOptions { DataFolder = folder ?? _folder, Settings = settings, Seed = 5, Context = context ?? _log.Context() }, prefs);
    }

    // long enough for a whole match of the services' document
    private static int Run(GameApp app, Func<bool> done, string what) =>
        new SceneDriver(app.Scene, Step).RunUntilAnswered(done, what, seconds: 120f);

    /// <summary>
    /// Steps without waiting for anything: 60 frames are one second of game time.
    /// </summary>
    private static void Frames(GameApp app, int count) => new SceneDriver(app.Scene, Step).Tick(count);

    /// <summary>
    /// Also false while the splash has no screenCG, so it can be polled from the first frame.
    /// </summary>
    private static bool SplashShows(GameApp app) => app.Parts.Screens.Splash.screenCG is { Alpha: > 0.99f };

    /// <summary>
    /// Holds only once game time has passed the warning's delay and its fade, so callers let the
    /// clock run that far first.
    /// </summary>
    private static void AssertStillLoadingWithWarning(GameApp app)
    {
        var loading = app.Parts.Screens.Loading;
        Assert.True(loading.screenCG!.Alpha > 0.99f, "the loading screen went away");
        Assert.True(app.Parts.Screens.Splash.screenCG!.Alpha < 0.01f, "the splash showed without its pictures");
        Assert.Equal(LoadingScreen.InternetWarningText, loading.internetWarning!.Value);
        Assert.True(loading.internetWarning.Color.a > 0.99f, "the connection warning did not fade in");
    }

    [Fact]
    public void Services_down_at_start_keep_the_loading_screen_and_its_warning_fades_in_after_four_seconds()
    {
        using var app = Start("http://127.0.0.1:1/shared/Orrin/ruvevezar/config.json");
        var warning = app.Parts.Screens.Loading.internetWarning!;
        // the delay runs on game time, however soon the refused fetch comes back
        while (app.Scene.Clock.Time < LoadingScreen.WarningDelay - 0.05f)
        {
            app.Tick(Step);
            // The loop stops 0.05 s, or three frames, before the delay, which leaves room for
            // rounding in the summed clock.
            Assert.True(warning.Color.a < 0.01f, "the warning showed before its delay");
        }
        Run(app, () => _log.Has("WWW Error: "), "the failed fetch");
        // One more second of frames, so the warning can finish fading in even if the fetch failed
        // early.
        Frames(app, 60);

        AssertStillLoadingWithWarning(app);
        Assert.Null(app.Parts.Config.ConfigModel);
        // The refused fetch may be logged as an error, but an error of another kind fails the
        // test.
        Assert.All(_log.Errors, e => Assert.StartsWith("WWW Error: ", e));
    }

    [Fact]
    public void A_configuration_answer_taking_five_seconds_keeps_frames_running_and_then_the_game_goes_on()
    {
        var document = Encoding.UTF8.GetBytes(_services.Document());
        var slow = new AnswerGate();
        // The server accepts the request at once but holds the answer until the gate is released,
        // so the fetch stays pending while frames run.
        using var server = LoopbackHttpServer.Start().Otherwise(HttpAnswer.Bytes(document, "application/json").HeldBy(slow));
        using var app = Start(server.Url("/config.json"));
        var driver = new SceneDriver(app.Scene, Step);

        // Five seconds of game time go past the four-second delay, so the warning must already be
        // showing.
        driver.Run(5f);
        Assert.Null(app.Parts.Config.ConfigModel);
        AssertStillLoadingWithWarning(app);

        slow.Release();
        Run(app, () => app.Parts.Config.ConfigModel is not null, "the slow configuration");
        // The long wait must not have led the game to ask a second time.
        Assert.Single(server.Requests);
        // The configuration alone doesn't end loading: the splash also needs its pictures.
        AssertStillLoadingWithWarning(app);

        Run(app, () => SplashShows(app), "the splash screen after the slow answer");
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Pictures_answering_500_keep_the_game_on_the_loading_screen()
    {
        using var pictures = LoopbackHttpServer.Start().Otherwise(HttpAnswer.Failing(500, "oops"));
        var document = Encoding.UTF8.GetBytes(_services.Document(picturesBase: pictures.BaseAddress));
        // The configuration itself is served whole, so the pictures are the only thing that fails.
        using var config = LoopbackHttpServer.Start().Otherwise(HttpAnswer.Bytes(document, "application/json"));
        using var app = Start(config.Url("/config.json"));

        // Waits for both: each picture has been asked for, and the clock is past the warning's
        // delay.
        Run(app, () => pictures.Requests.Count >= ClubPictures.TotalNumberOfImages && app.Scene.Clock.Time > 5f, "every picture request");
        Frames(app, 120);

        AssertStillLoadingWithWarning(app);
        Assert.Equal(0, app.Parts.Downloader.ImageDownloaded);
        Assert.False(app.Parts.Downloader.isDownloadImageTiggred);
        // Failed pictures keep the game loading but must not be logged as errors.
        Assert.Empty(_log.Errors);
        Assert.Empty(CachedPictures());
    }

    [Fact]
    public async Task A_picture_cut_off_half_way_is_neither_shown_nor_cached_and_the_next_start_downloads_it_whole()
    {
        // Concurrent because the handler may run for several requests at the same time.
        var real = new ConcurrentBag<string>();
        using var pictures = LoopbackHttpServer.Start().Otherwise(async r =>
        {
            var path = r.Target.TrimStart('/');
            // Fetches the genuine picture from the running services, so what gets cut is the first
            // half of a real image.
            var bytes = await _services.Http.GetByteArrayAsync(_services.PicturesBase + path);
            // Added only after the fetch succeeds, so the count below stands for pictures that
            // really had bytes to cut.
            real.Add(path);
            return HttpAnswer.Bytes(bytes, path.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg").CutAfter(bytes.Length / 2);
        });
        var document = Encoding.UTF8.GetBytes(_services.Document(picturesBase: pictures.BaseAddress));
        using (var config = LoopbackHttpServer.Start().Otherwise(HttpAnswer.Bytes(document, "application/json")))
        using (var app = Start(config.Url("/config.json")))
        {
            Run(app, () => real.Count >= ClubPictures.TotalNumberOfImages && app.Scene.Clock.Time > 5f, "every cut picture");
            Frames(app, 120);

            AssertStillLoadingWithWarning(app);
            Assert.Equal(0, app.Parts.Downloader.ImageDownloaded);
            Assert.Empty(_log.Errors);
            Assert.Empty(CachedPictures());
        }

        // The same data folder against whole pictures: nothing half-written is found in the cache.
        using (var app = Start(_services.Services.ConfigUrl))
        {
            Run(app, () => SplashShows(app), "the splash with whole pictures");
            Assert.Equal(ClubPictures.TotalNumberOfImages, app.Parts.Downloader.ImageDownloaded);
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void An_unusable_data_folder_is_logged_clearly_and_the_game_plays_on_without_losing_a_preference()
    {
        // A data folder below a regular file can be neither created nor written, even by root.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var folder = Path.Combine(blocker, "data");
        // The store and the app share this context, so an error the store logs also reaches _log.
        var context = _log.Context();
        var prefs = PreferenceStore.InFolder(folder, context.Log);
        prefs.SetString("username", "No Disk");
        prefs.SetString("email", "nodisk@example.com");

        using (var app = Start(_services.Services.ConfigUrl, folder, prefs, context))
        {
            // Checked before any frame runs: the error must name the folder that can't be used.
            Assert.Contains(_log.Errors, e => e.Contains(folder, StringComparison.Ordinal));
            // A press counts only when the control accepts it, so wait for that as well as for the
            // splash.
            Run(app, () => app.Parts.Screens.PlayNow.IsInteractable() && SplashShows(app), "the play control");
            app.Parts.Screens.PlayNow.Press();
            Run(app, () => app.Parts.Rules.currentGameState == GameState.OnGoing, "the match to start");
            // Ensures a score of at least 7, so a kept high score can be told from a missing one.
            app.Parts.Rules.AddToScore(7);
            Run(app, () => app.Parts.Rules.currentGameState == GameState.GameOver, "the match to end");
            Run(app, () => _log.Kept.Contains("{\"status\":\"stored\"}"), "the score post");
        }
        // Read from the same store after the app is disposed, so the value comes from memory and
        // not from the blocked folder.
        var highScore = prefs.GetInt("HighScore");
        Assert.True(highScore >= 7, "the high score was not kept: " + highScore);

        // Once the folder can be written again, the next save writes every value held in memory.
        File.Delete(blocker);
        Directory.CreateDirectory(folder);
        prefs.Save();
        // A new store has nothing in memory, so the values it returns must have come from disk.
        var reopened = PreferenceStore.InFolder(folder);
        Assert.Equal("No Disk", reopened.GetString("username"));
        Assert.Equal("nodisk@example.com", reopened.GetString("email"));
        Assert.Equal(highScore, reopened.GetInt("HighScore"));
    }

    /// <summary>
    /// A missing cache folder counts as empty, so the tests needn't care whether the game created
    /// it.
    /// </summary>
    private IEnumerable<string> CachedPictures()
    {
        var cache = Path.Combine(_folder, "headshots");
        return Directory.Exists(cache) ? Directory.EnumerateFiles(cache) : [];
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
