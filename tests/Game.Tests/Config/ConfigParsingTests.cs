/*
 * Passes JSON bodies straight to Config.OnConfigReceived and checks how a load can end: a filled
 * model and a ready call, a logged error, or an emptied model with the line "Model is null". The
 * loader, log, scene and ready counter come from the inherited fixture. The tests compare the
 * counter with absolute numbers, so it has to start at zero; xUnit helps by building a new
 * instance of the class for each test case.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Configuration;

public sealed class ConfigParsingTests : ConfigLoaderFixture
{
    [Fact]
    public void Every_key_fills_its_field_and_unknown_keys_are_ignored()
    {
        // The assertions follow with no frame ticked in between, so parsing, filling the model and
        // announcing it must be finished when this call returns.
        _config.OnConfigReceived(ConfigDocuments.Full);

        // Reading through Config.Instance instead of _config also proves that the fixture's loader
        // registered itself as the shared one.
        var doc = Config.Instance!.ConfigModel!;
        Assert.Equal(1, _ready);
        Assert.Equal(("Try later", "tag-7", true), (doc.global.errorMessage, doc.global.crc, doc.global.useCache));
        var r = doc.ruvevEzar;
        Assert.Equal((21, 60, 6), (r.totalNumberOfImages, r.timer, r.scoreIncrement));
        Assert.Equal((true, "http://pics/pencil.png"), (r.pencilAd.isActive, r.pencilAd.url));
        Assert.Equal((false, "http://pics/stand.jpg"), (r.standSponsor.isActive, r.standSponsor.url));
        Assert.Equal((true, "http://pics/over.jpeg"), (r.gameOverSponsor.isActive, r.gameOverSponsor.url));
        Assert.Equal(("#112233", "#445566FF", "#778899"), (r.primaryColor, r.secondaryColor, r.flagColor));
        Assert.Equal("http://rules", r.officialRulesUrl);
        Assert.Equal(["http://pics/b1.png", "http://pics/b2.png"], r.assets.ballTexture);
        // Expected addresses and fields pair up by position, so a picture key added to one list
        // needs its partner at the same index in the other.
        Assert.Equal(
            ["http://pics/bg.png", "http://pics/again.png", "http://pics/leave.png", "http://pics/exit.png", "http://pics/start.png",
             "http://pics/board.png", "http://pics/button.png", "http://pics/crowd.png", "http://pics/stadium.png", "http://pics/lines.png"],
            [r.assets.gameOverScreenBgUrl, r.assets.playAgainButton, r.assets.leaveButton, r.assets.exitButton, r.assets.startGameButton,
             r.assets.leaderboardButton, r.assets.buttonBg, r.assets.audienceTexture, r.assets.stadiumMainTexture, r.assets.fieldLine]);
        Assert.Equal(("http://svc/score", "http://svc/board"), (r.endpoints.score, r.endpoints.leaderboard));
        Assert.Equal(("png", true, "http://pics/splash/"), (r.splash.format, r.splash.isActive, r.splash.parentUrl));
        Assert.Equal(("jpg", false, "http://pics/help/"), (r.instructions.format, r.instructions.isActive, r.instructions.parentUrl));
        Assert.Equal(("Beat me!", "http://pics/title.png", "http://pics/upright.png"), (r.shareScreenCTA, r.shareScreenTitleImage, r.uprightSponsor));
    }

    [Fact]
    public void A_missing_key_reads_as_the_initial_value_and_keys_match_by_exact_case()
    {
        // "Timer" differs from the declared key in its capital letter, so 99 is dropped as an
        // unknown key and timer stays 0. The 3 beside it still arrives, which shows the rest of
        // the record was read. There is no "global" key, yet its record must exist for the checks
        // below.
        _config.OnConfigReceived("""{ "ruvevEzar": { "Timer": 99, "scoreIncrement": 3 } }""");

        var doc = _config.ConfigModel!;
        Assert.Equal(1, _ready);
        Assert.Equal((0, 3), (doc.ruvevEzar.timer, doc.ruvevEzar.scoreIncrement));
        Assert.Equal(("", false), (doc.global.crc, doc.global.useCache));
        // Assert.Empty fails on null, so this also requires an unset list to be an empty list.
        Assert.Empty(doc.ruvevEzar.assets.ballTexture);
        Assert.Equal("", doc.ruvevEzar.endpoints.score);
    }

    /// <summary>
    /// The bodies are cut-off JSON, markup, text for an integer, an integer above 2147483647, a
    /// fraction, an array where a record belongs, and blanks. A body of blanks counts as an error,
    /// whereas a zero-length one is treated as no document in a later test.
    /// </summary>
    [Theory]
    [InlineData("{ \"global\": ")]
    [InlineData("<html>oops</html>")]
    [InlineData("{ \"ruvevEzar\": { \"timer\": \"sixty\" } }")]
    [InlineData("{ \"ruvevEzar\": { \"timer\": 3000000000 } }")]
    [InlineData("{ \"ruvevEzar\": { \"timer\": 20.5 } }")]
    [InlineData("{ \"global\": [] }")]
    [InlineData("   ")]
    public void A_body_the_reader_rejects_ends_the_load_with_the_readers_message(string body)
    {
        // Clearing the model first lets the null check below show that a rejected body leaves no
        // partly filled model behind.
        _config.ConfigModel = null;

        _config.OnConfigReceived(body);

        Assert.Equal(0, _ready);
        Assert.Null(_config.ConfigModel);
        // Single requires exactly one entry of whatever level, so an additional warning would fail
        // the test as well.
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.False(string.IsNullOrWhiteSpace(line.Message));
    }

    // every kind of declared key: a record, a text, an integer, a boolean, a list
    [Theory]
    [InlineData("""{ "global": null, "ruvevEzar": { "timer": 60 } }""")]
    [InlineData("""{ "global": { "crc": null, "useCache": null }, "ruvevEzar": { "timer": 60 } }""")]
    [InlineData("""{ "ruvevEzar": { "timer": 60, "scoreIncrement": null, "assets": { "ballTexture": null }, "endpoints": null } }""")]
    [InlineData("""{ "ruvevEzar": { "timer": 60, "pencilAd": { "isActive": null, "url": null }, "splash": null, "shareScreenCTA": null } }""")]
    public void A_key_given_as_null_reads_as_its_initial_value(string body)
    {
        _config.OnConfigReceived(body);

        Assert.Equal(1, _ready);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
        var doc = _config.ConfigModel!;
        // All four bodies carry timer 60 next to their nulls, so reading 60 shows that a null key
        // neither stops the load nor discards its neighbours.
        Assert.Equal((60, 0), (doc.ruvevEzar.timer, doc.ruvevEzar.scoreIncrement));
        Assert.Equal(("", false), (doc.global.crc, doc.global.useCache));
        Assert.Empty(doc.ruvevEzar.assets.ballTexture);
        // Reading through endpoints works even where the whole record was null, because the
        // initial record stands in for it.
        Assert.Equal(("", ""), (doc.ruvevEzar.endpoints.score, doc.ruvevEzar.endpoints.leaderboard));
        Assert.Equal((false, ""), (doc.ruvevEzar.pencilAd.isActive, doc.ruvevEzar.pencilAd.url));
        Assert.Equal(("", ""), (doc.ruvevEzar.splash.parentUrl, doc.ruvevEzar.shareScreenCTA));
    }

    /// <summary>
    /// A number with a decimal point or exponent is accepted when its value is whole and fits an
    /// int: 2e1 is 2 x 10 = 20, and 2147483647.0 is the largest that passes. One more,
    /// 2147483648.0, is refused in the next test.
    /// </summary>
    [Theory]
    [InlineData("20.0", 20)]
    [InlineData("2e1", 20)]
    [InlineData("-3.000", -3)]
    [InlineData("2147483647.0", int.MaxValue)]
    public void An_integer_written_as_a_whole_float_reads_as_that_integer(string written, int read)
    {
        // With two dollar signs the doubled braces mark the inserted value and single braces stay
        // plain JSON. The value goes in unquoted, so the reader meets a number and not a text.
        _config.OnConfigReceived($$"""{ "ruvevEzar": { "timer": {{written}}, "totalNumberOfImages": {{written}} } }""");

        Assert.Equal(1, _ready);
        Assert.Equal((read, read), (_config.ConfigModel!.ruvevEzar.timer, _config.ConfigModel.ruvevEzar.totalNumberOfImages));
    }

    /// <summary>
    /// The path joins the keys with dots and adds a zero-based index for list items, so the second
    /// picture is ballTexture[1]. A null item inside a list is refused, although null for the whole
    /// list reads as empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "ruvevEzar": { "timer": "sixty" } }""", "ruvevEzar.timer")]
    [InlineData("""{ "ruvevEzar": { "timer": 20.5 } }""", "ruvevEzar.timer")]
    [InlineData("""{ "ruvevEzar": { "timer": 2147483648.0 } }""", "ruvevEzar.timer")]
    [InlineData("""{ "global": { "useCache": "yes" } }""", "global.useCache")]
    [InlineData("""{ "ruvevEzar": { "endpoints": { "score": 5 } } }""", "ruvevEzar.endpoints.score")]
    [InlineData("""{ "ruvevEzar": { "assets": { "ballTexture": ["a.png", 7] } } }""", "ruvevEzar.assets.ballTexture[1]")]
    [InlineData("""{ "ruvevEzar": { "assets": { "ballTexture": ["a.png", null] } } }""", "ruvevEzar.assets.ballTexture[1]")]
    [InlineData("""{ "ruvevEzar": { "splash": "Universal.png" } }""", "ruvevEzar.splash")]
    public void A_value_still_refused_is_logged_with_its_keys_path(string body, string path)
    {
        _config.OnConfigReceived(body);

        Assert.Equal(0, _ready);
        Assert.Null(_config.ConfigModel);
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void No_document_logs_model_is_null_and_empties_the_model(string body)
    {
        // A full document goes in first so that there is a model to lose, and the log is cleared
        // so that the last check sees nothing but the second call's output.
        _config.OnConfigReceived(ConfigDocuments.Full);
        _log.Clear();

        _config.OnConfigReceived(body);

        // The count of 1 belongs to the first document; the empty one must not announce anything.
        Assert.Equal(1, _ready);
        Assert.Null(_config.ConfigModel);
        Assert.Equal(["Model is null"], _log.Lines);
    }

    [Fact]
    public void A_second_loader_fills_and_announces_the_first()
    {
        var second = _scene.CreateObject("config2").AddComponent<Config>();
        // The tick gives the second component a frame to start up before it receives anything.
        _scene.Tick(1f / 60f);
        var secondReady = 0;
        second.ConfigReady.Add(() => secondReady++);

        second.OnConfigReceived(ConfigDocuments.Full);

        Assert.Same(_config, Config.Instance);
        // The document was handed to the second loader, yet the first one's listeners were called
        // and the second one's were not.
        Assert.Equal((1, 0), (_ready, secondReady));
        Assert.NotNull(_config.ConfigModel);
        Assert.Null(second.ConfigModel);
    }
}
