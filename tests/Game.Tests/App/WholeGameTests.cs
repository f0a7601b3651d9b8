/*
 * Builds the complete game against the services held by the class fixture and plays it by
 * advancing frames until a condition read from the app's parts comes true. One test follows
 * start-up: the pictures, the change from loading to splash, a club colour on a text. The other
 * goes from the play control through a match and its stored score to the start of a second match.
 * Folder and log sink are new for each test, because xUnit constructs the class per test, while
 * the services and what they have stored are shared. The waits build on each other, so their order
 * matters.
 */
using System.Text.Json;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.App;

/// <summary>The built scene against the real services: start-up, a whole match, the score stored.</summary>
public sealed class WholeGameTests : IClassFixture<RunningServices>, IDisposable
{
    private const float Step = 1f / 60f;
    private readonly RunningServices _services;
    private readonly string _folder = Directory.CreateTempSubdirectory("whole-game-").FullName;
    private readonly CapturingLogSink _log = new();

    public WholeGameTests(RunningServices services)
    {
        _services = services;
    }

    private GameApp Start(Action<Platform.Stores.PreferenceStore>? seed = null)
    {
        var settings = new BuildSettings();
        settings.UseServicesAt(_services.Services.BaseAddress);
        var context = new Platform.Scenes.GameContext();
        // The sink joins the context before the store and the app exist, so start-up lines are
        // captured too; the check for no errors relies on that.
        context.Log.AddSink(_log);
        var prefs = Platform.Stores.PreferenceStore.InFolder(_folder, context.Log);
        // Seeding comes before Create, so the app is built over preferences that already hold the
        // player.
        seed?.Invoke(prefs);
        return GameApp.Create(new GameAppOptions { DataFolder = _folder, Settings = settings, Seed = 3, Context = context }, prefs);
    }

    // a whole match is a minute of game time
    private static void RunUntil(GameApp app, Func<bool> done, string what) =>
        new SceneDriver(app.Scene, Step).RunUntilAnswered(done, what, seconds: 120f);

    [Fact]
    public void Every_configured_picture_arrives_and_the_splash_follows_the_loading_screen()
    {
        using var app = Start();
        var parts = app.Parts;
        RunUntil(app, () => parts.Downloader.isDownloadImageTiggred, "all pictures");

        Assert.Equal(parts.Downloader.TotalImages, parts.Downloader.ImageDownloaded);
        // The equality above would also hold for 0 of 0; this one ties the total to the configured
        // number.
        Assert.Equal(ClubPicturesCount(), parts.Downloader.TotalImages);
        RunUntil(app, () => parts.Screens.Splash.screenCG!.Alpha > 0.99f, "the splash screen");
        Assert.True(parts.Screens.Loading.screenCG!.Alpha < 0.01f);
        Assert.NotNull(parts.Stadium.Stadium.GetComponent<Platform.Rendering.MeshRenderer>()!.Material.MainTexture);
        var secondary = parts.Config.ConfigModel!.ruvevEzar.secondaryColor;
        // A ClubColor can sit on an object without a Text; OfType drops those nulls before First
        // picks one.
        var painted = app.Scene.FindObjectsOfType<ClubColor>().Select(c => c.GetComponent<Platform.Widgets.Text>()).OfType<Platform.Widgets.Text>().First();
        Assert.True(HtmlColor.TryParse(secondary, out var expected));
        Assert.Equal(expected, painted.Color);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_known_player_plays_a_whole_match_and_the_score_is_stored()
    {
        // The services outlive a single test, so a new address per run keeps earlier scores from
        // counting as this player's.
        var email = $"player-{Guid.NewGuid():N}@example.com";
        using var app = Start(p =>
        {
            p.SetString("username", "Whole Game");
            p.SetString("email", email);
        });
        var parts = app.Parts;
        RunUntil(app, () => parts.Screens.PlayNow.IsInteractable() && parts.Screens.Splash.screenCG!.Alpha > 0.99f, "the play control");
        parts.Screens.PlayNow.Press();
        RunUntil(app, () => parts.Rules.currentGameState == GameState.OnGoing, "the match to start");
        var placementsAfterTheWhistle = 0;
        // Added once the match is running; completions during play are ignored because the state
        // is not yet GameOver.
        parts.Rules.ShotComplete.Add(() => { if (parts.Rules.currentGameState == GameState.GameOver) placementsAfterTheWhistle++; });
        RunUntil(app, () => parts.Rules.currentGameState == GameState.GameOver, "the match to end");
        // the coordinator re-places the ball at the whistle, which reports one more finished kick
        Assert.Equal(1, placementsAfterTheWhistle);
        Assert.True(parts.Screens.GameOver.screenCG!.Interactable);
        // The board is fetched only after the answer is logged; asking sooner could return a board
        // without this score.
        RunUntil(app, () => _log.Lines.Any(l => l.Contains("\"status\"") || l.Contains("accepted")), "the score service's answer");

        var board = await _services.Http.GetStringAsync(_services.Services.LeaderboardUrl);
        using var doc = JsonDocument.Parse(board);
        Assert.Contains("Whole Game", board);
        Assert.DoesNotContain(email, board);

        // the ball put away at the whistle comes back for the next match with its trail on
        parts.Screens.PlayAgain.Press();
        RunUntil(app, () => parts.Rules.currentGameState == GameState.OnGoing, "the second match to start");
        var trail = app.Scene.FindObjectsOfType<RuvevEzarKicking.Kick.Shoot>().Single()._effect!;
        Assert.Equal(1f, trail.Time);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not scheduled"));
    }

    private static int ClubPicturesCount() => RuvevEzarKicking.Services.Configuration.ClubPictures.TotalNumberOfImages;

    public void Dispose()
    {
        // The app is disposed at the end of the test, before this runs. An IOException, such as
        // from a file still held open, leaves the folder behind instead of failing the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
