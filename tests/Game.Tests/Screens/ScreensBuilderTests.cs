using System.Reflection;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

public sealed class ScreensBuilderTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly RecordingHost _host;
    private readonly CapturingLogSink _log = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("screens-builder-").FullName;
    private readonly Scene _scene = new();
    private readonly ScreensObjects _ui;
    private readonly PreferenceStore _prefs;

    public ScreensBuilderTests()
    {
        _host = new RecordingHost(_scene.Context);
        _scene.Context.Log.AddSink(_log);
        _scene.Input.FeedScreenSize(540, 960);
        _scene.CreateObject("config").AddComponent<Config>();
        _scene.CreateObject("rules").AddComponent<GameManager>();
        _scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        _prefs = PreferenceStore.InFolder(_folder, _scene.Context.Log);
        _ui = ScreensBuilder.Build(_scene, _prefs);
        _scene.Tick(Step);
    }

    public void Dispose()
    {
        _scene.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++) _scene.Tick(Step);
    }

    private void Tap(Component widget)
    {
        var centre = widget.GetComponent<RectTransform>()!.GetScreenRect().Center;
        _scene.Input.FeedPointer(true, centre);
        _scene.Tick(Step);
        _scene.Input.FeedPointer(false, centre);
        _scene.Tick(Step);
    }

    private void Show(GameScreen screen)
    {
        screen.ShowScreen.Raise();
        Run(0.5f);
    }

    [Fact]
    public void The_loading_screen_starts_shown_and_every_other_screen_hidden_and_passing_the_pointer()
    {
        Assert.Equal(1f, _ui.Loading.screenCG!.Alpha);
        Assert.True(_ui.Loading.screenCG.BlocksRaycasts);
        Assert.All(_ui.Screens.Where(s => s != _ui.Loading), s =>
        {
            Assert.Equal(0f, s.screenCG!.Alpha);
            Assert.False(s.screenCG.Interactable);
            Assert.False(s.screenCG.BlocksRaycasts);
        });
        Assert.Equal("Loading...", _ui.Loading.loading!.Value);
        Assert.DoesNotContain(_log.Lines, l => l.Contains(GameScreen.NoCanvasGroupLine));
    }

    [Fact]
    public void Every_scene_reference_of_every_screen_is_set()
    {
        var components = _ui.Screens.Cast<Component>().Append(_ui.ShareCard);
        foreach (var c in components)
            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Transform) || f.FieldType == typeof(SceneObject))
                    Assert.True(f.GetValue(c) is not null, $"{c.GetType().Name}.{f.Name} is not set");
        Assert.All(typeof(ScreensObjects).GetProperties(), p => Assert.NotNull(p.GetValue(_ui)));
    }

    [Fact]
    public void At_half_size_every_text_is_readable_and_every_widget_on_the_screen()
    {
        var scale = _ui.Canvas.ScaleFactor;
        Assert.Equal(0.5f, scale, 3);
        var texts = _scene.FindObjectsOfType<Text>(includeInactive: true);
        Assert.All(texts, t => Assert.True(t.FontSize * scale >= 20f, $"{t.Name} is {t.FontSize * scale} px"));

        var screen = new Rect(0f, 0f, 540f, 960f);
        foreach (var rt in _ui.Canvas.GetComponentsInChildren<RectTransform>())
        {
            var r = rt.GetScreenRect();
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= screen.xMax + 0.5f && r.yMax <= screen.yMax + 0.5f, $"{rt.Name} lies at {r}");
        }
    }

    [Fact]
    public void Controls_of_one_screen_never_overlap()
    {
        var groups = new[]
        {
            new Component[] { _ui.PlayNow, _ui.OfficialRules },
            [_ui.Username.username!, _ui.Username.email!, _ui.Next],
            [_ui.PlayAgain, _ui.LeaderBoardButton, _ui.ShareButton, _ui.LeaveButton],
        };
        foreach (var controls in groups)
            for (var i = 0; i < controls.Length; i++)
                for (var j = i + 1; j < controls.Length; j++)
                {
                    var a = controls[i].GetComponent<RectTransform>()!.GetScreenRect();
                    var b = controls[j].GetComponent<RectTransform>()!.GetScreenRect();
                    Assert.False(Overlap(a, b), $"{controls[i].Name} overlaps {controls[j].Name}");
                }
    }

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void Pictures_show_their_fallback_colour_until_the_picture_arrives()
    {
        var button = _ui.playAgainButton;
        var raw = button.GetComponent<RawImage>()!;
        var caption = button.SceneObject.GetComponentInChildren<Text>()!;
        Assert.NotEqual(Color.White, raw.Color);
        Assert.True(caption.Enabled);

        raw.Texture = new Texture(4, 4);
        _scene.Tick(Step);

        Assert.Equal(Color.White, raw.Color);
        Assert.False(caption.Enabled);
    }

    [Fact]
    public void The_splash_controls_work_through_the_faded_splash_picture()
    {
        var hidden = 0;
        _ui.Splash.HideScreenComplete.Add(() => hidden++);
        Show(_ui.Splash);
        Run(2.5f);
        Assert.Equal(0f, _ui.Splash.splash!.GetComponent<RawImage>()!.Color.a);
        Assert.Equal(0f, _ui.Splash.splash.SceneObject.GetComponentInChildren<Text>()!.EffectiveAlpha);

        Tap(_ui.OfficialRules);
        Assert.Equal([BuildSettings.Of(_scene.Context).officialRulesUrl], _host.Services.OpenedUrls);
        Tap(_ui.PlayNow);
        Run(0.5f);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void A_nickname_and_address_typed_into_the_fields_are_stored_by_next()
    {
        Show(_ui.Username);
        Tap(_ui.Username.username!);
        _scene.Input.FeedText("Kai");
        _scene.Tick(Step);
        Tap(_ui.Username.email!);
        _scene.Input.FeedText("kai@club.com");
        _scene.Tick(Step);
        Assert.True(_ui.Next.Interactable);

        Tap(_ui.Next);

        Assert.Equal("Kai", _prefs.GetString("username", ""));
        Assert.Equal("kai@club.com", _prefs.GetString("email", ""));
        Assert.False(_ui.Username.screenCG!.Interactable);
    }

    [Fact]
    public void The_game_over_controls_raise_their_events_by_pointer()
    {
        var raised = new List<string>();
        _ui.GameOver.Restart.Add(() => raised.Add("restart"));
        _ui.GameOver.LeaderBoard.Add(() => raised.Add("leaderboard"));
        _ui.GameOver.Share.Add(() => raised.Add("share"));
        _ui.GameOver.Leave.Add(() => raised.Add("leave"));
        Show(_ui.GameOver);

        Tap(_ui.PlayAgain);
        Tap(_ui.LeaderBoardButton);
        Tap(_ui.ShareButton);
        Tap(_ui.LeaveButton);

        Assert.Equal(["restart", "leaderboard", "share", "leave"], raised);
    }

    [Fact]
    public void Ten_leaderboard_rows_fit_between_the_header_and_the_back_control()
    {
        Show(_ui.LeaderBoard);
        var model = new LeaderBoardModel();
        for (var n = 1; n <= 10; n++) model.LeaderDatas.Add(new LeaderData { Rank = n, Name = "Player " + n, Score = 100 - n });
        _ui.LeaderBoard.SetLeaderBoardScreen.Raise(model);
        _scene.Tick(Step);

        var rows = _ui.LeaderBoard.leaderBoardRowParent!.Children.Select(c => c.SceneObject.GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        var back = _ui.Back.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(10, rows.Count);
        Assert.All(rows, r => Assert.True(r.y > back.yMax && r.yMax < 960f - 100f, $"row at {r}"));
        Assert.Equal("1. ", _ui.LeaderBoard.leaderBoardRowParent.GetChild(0).SceneObject.GetComponent<LeaderBoardRow>()!.Rank!.Value);
    }

    [Fact]
    public void The_share_card_is_never_drawn_on_the_screen_but_draws_on_its_own()
    {
        _ui.ShareCard.SetShareCard.Raise(new ShareCardModel { Score = 1200, BestStreak = 4, HighScore = 1800, ctaText = "Can you beat it?" });

        var onScreen = new List<WidgetDrawItem>();
        Canvas.CollectAll(_scene, onScreen);
        Assert.DoesNotContain(onScreen, i => i.Canvas == _ui.ShareCardCanvas);

        var card = new List<WidgetDrawItem>();
        _ui.CollectShareCard(card);
        Assert.Contains(card, i => i.Text == "1200" && i.Color.a == 1f);
        Assert.Contains(card, i => i.Text == "Can you beat it?");
        Assert.Equal(0f, _ui.ShareCardGroup.Alpha);
    }
}
