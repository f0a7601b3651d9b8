/*
 * Builds the whole set of screens in a live scene with ScreensBuilder, drives it with fed pointer,
 * key, text and scroll input, and checks what the widgets, the preference store and the recording
 * host hold afterwards. Each test case gets its own instance of the class, so the scene, store and
 * folder made by the constructor are not shared between cases. Time moves only when the scene is
 * ticked: the helpers feed input and then tick, and the checks come after. A screen must be
 * brought up with Show before its controls are tapped, since screens other than the loading one
 * start hidden and pass the pointer.
 */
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
    /// <summary>
    /// Length of one frame in seconds; Run divides by it, so both must use the same value to keep
    /// simulated time right.
    /// </summary>
    private const float Step = 1f / 60f;
    private readonly RecordingHost _host;
    private readonly CapturingLogSink _log = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("screens-builder-").FullName;
    private readonly Scene _scene = new();
    private readonly ScreensObjects _ui;
    private readonly PreferenceStore _prefs;

    public ScreensBuilderTests()
    {
        // The host and the log sink are attached before anything is built, so that calls and lines
        // made during building are recorded too.
        _host = new RecordingHost(_scene.Context);
        _scene.Context.Log.AddSink(_log);
        // Half of 1080 x 1920, which gives the canvas a scale factor of 0.5. The pixel limits and
        // the drag distance in the tests below count on this size.
        _scene.Input.FeedScreenSize(540, 960);
        // The configuration, rules and analytics components are in the scene before Build and the
        // first tick run.
        _scene.CreateObject("config").AddComponent<Config>();
        _scene.CreateObject("rules").AddComponent<GameManager>();
        _scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        _prefs = PreferenceStore.InFolder(_folder, _scene.Context.Log);
        _ui = ScreensBuilder.Build(_scene, _prefs);
        _scene.Tick(Step);
    }

    public void Dispose()
    {
        // The scene goes first, then the folder its preference store was opened in. The delete has
        // to be recursive because a folder with files in it cannot be removed otherwise.
        _scene.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void Run(float seconds)
    {
        // Rounds rather than truncates, because a float quotient can land just under the whole
        // number and lose a frame. Run(0.5f) gives 30 ticks and Run(2.5f) gives 150.
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++) _scene.Tick(Step);
    }

    private void Tap(Component widget)
    {
        // The centre is taken from the widget's rectangle at the moment of the tap, so the layout
        // must be up to date. A widget without a RectTransform makes the test throw here.
        var centre = widget.GetComponent<RectTransform>()!.GetScreenRect().Center;
        _scene.Input.FeedPointer(true, centre);
        // The press gets a frame of its own before the release, so the widget sees the pointer
        // held down; QuickTap covers the case where both fall into one frame.
        _scene.Tick(Step);
        _scene.Input.FeedPointer(false, centre);
        _scene.Tick(Step);
    }

    private void Show(GameScreen screen)
    {
        screen.ShowScreen.Raise();
        // Half a second is 30 ticks, which leaves the fade-in time to end before a test touches
        // the controls.
        Run(0.5f);
    }

    [Fact]
    public void The_loading_screen_starts_shown_and_every_other_screen_hidden_and_passing_the_pointer()
    {
        Assert.Equal(1f, _ui.Loading.screenCG!.Alpha);
        Assert.True(_ui.Loading.screenCG.BlocksRaycasts);
        // A hidden screen must fail on all three counts: being invisible is not enough, since a
        // group that still blocks raycasts would swallow taps meant for the screen beneath it.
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
        // The share card is appended by hand because it is not one of the listed screens.
        var components = _ui.Screens.Cast<Component>().Append(_ui.ShareCard);
        // Reflection picks the public instance fields declared by the concrete type itself, and
        // the filter keeps those that refer to a component, transform or scene object. A new
        // reference field is therefore checked without touching this test, while inherited fields
        // and plain values are left out.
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
        // At a scale of 0.5 the limit of 20 screen pixels means a font size of at least 40 in
        // canvas units. Inactive texts are included, so a caption that is switched off at the
        // start must be readable too.
        Assert.All(texts, t => Assert.True(t.FontSize * scale >= 20f, $"{t.Name} is {t.FontSize * scale} px"));

        var screen = new Rect(0f, 0f, 540f, 960f);
        foreach (var rt in _ui.Canvas.GetComponentsInChildren<RectTransform>())
        {
            var r = rt.GetScreenRect();
            // Half a pixel of slack on each side absorbs rounding from the scaling.
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= screen.xMax + 0.5f && r.yMax <= screen.yMax + 0.5f, $"{rt.Name} lies at {r}");
        }
    }

    [Fact]
    public void Controls_of_one_screen_never_overlap()
    {
        // Grouped by screen, because controls of different screens may share the same place.
        var groups = new[]
        {
            new Component[] { _ui.PlayNow, _ui.OfficialRules },
            [_ui.Username.username!, _ui.Username.email!, _ui.Next],
            [_ui.PlayAgain, _ui.LeaderBoardButton, _ui.ShareButton, _ui.LeaveButton],
        };
        // Starting j at i + 1 compares each pair once and never a control with itself; the four
        // game over controls give six pairs.
        foreach (var controls in groups)
            for (var i = 0; i < controls.Length; i++)
                for (var j = i + 1; j < controls.Length; j++)
                {
                    var a = controls[i].GetComponent<RectTransform>()!.GetScreenRect();
                    var b = controls[j].GetComponent<RectTransform>()!.GetScreenRect();
                    Assert.False(Overlap(a, b), $"{controls[i].Name} overlaps {controls[j].Name}");
                }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with a
    /// ending at x = 100 and b starting at 100, b.x &lt; a.xMax is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void Pictures_show_their_fallback_colour_until_the_picture_arrives()
    {
        var button = _ui.playAgainButton;
        var raw = button.GetComponent<RawImage>()!;
        var caption = button.SceneObject.GetComponentInChildren<Text>()!;
        Assert.NotEqual(Color.White, raw.Color);
        Assert.True(caption.Enabled);

        // The texture is set directly, without a download. One tick later the tint must have gone
        // to white and the caption must be off.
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
        // With the half second inside Show this makes three seconds, past the two seconds the
        // splash stands and the fade that follows.
        Run(2.5f);
        Assert.Equal(0f, _ui.Splash.splash!.GetComponent<RawImage>()!.Color.a);
        // The caption is a child of the picture and must fade along with it, or its words would
        // stay over the instructions. EffectiveAlpha is read here rather than the text's own
        // colour.
        Assert.Equal(0f, _ui.Splash.splash.SceneObject.GetComponentInChildren<Text>()!.EffectiveAlpha);

        // The faded picture is still in the scene, so these taps reach the controls only if it
        // lets the pointer through.
        Tap(_ui.OfficialRules);
        Assert.Equal([BuildSettings.Of(_scene.Context).officialRulesUrl], _host.Services.OpenedUrls);
        Tap(_ui.PlayNow);
        // HideScreenComplete is raised after the hiding fade, hence the wait before counting.
        Run(0.5f);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void A_nickname_and_address_typed_into_the_fields_are_stored_by_next()
    {
        Show(_ui.Username);
        Tap(_ui.Username.username!);
        _scene.Input.FeedText("Kai");
        // Typed text goes to the focused field on a tick, so it is delivered before the next tap
        // moves the focus to the address field.
        _scene.Tick(Step);
        Tap(_ui.Username.email!);
        _scene.Input.FeedText("kai@club.com");
        _scene.Tick(Step);
        Assert.True(_ui.Next.Interactable);

        Tap(_ui.Next);

        Assert.Equal("Kai", _prefs.GetString("username", ""));
        Assert.Equal("kai@club.com", _prefs.GetString("email", ""));
        // Checked straight after the tap, without waiting for a fade: input must be cut off at
        // once, or a second tap could press Next again.
        Assert.False(_ui.Username.screenCG!.Interactable);
    }

    // a press and a release fed between two frames, as a touchpad tap arrives
    private void QuickTap(Component widget)
    {
        var centre = widget.GetComponent<RectTransform>()!.GetScreenRect().Center;
        _scene.Input.FeedPointer(true, centre);
        // Both states arrive before a single tick, so code that looked only at the pointer's
        // latest state would see it up and miss the tap.
        _scene.Input.FeedPointer(false, centre);
        _scene.Tick(Step);
    }

    private void Key(Platform.Input.Key key)
    {
        _scene.Input.FeedKeyTap(key);
        _scene.Tick(Step);
    }

    [Fact]
    public void The_nickname_screen_works_by_quick_taps_tab_and_enter()
    {
        Show(_ui.Username);
        QuickTap(_ui.Username.username!);
        Assert.True(_ui.Username.username!.IsFocused);
        _scene.Input.FeedText("Zdobądź 张伟");
        _scene.Tick(Step);
        Key(Platform.Input.Key.Tab);
        Assert.True(_ui.Username.email!.IsFocused);
        _scene.Input.FeedText("kai@club.com");
        _scene.Tick(Step);
        // Shift stays down over the tick that handles Tab and is let go afterwards; held this way,
        // Tab moves the focus back from the address to the nickname.
        _scene.Input.FeedKey(Platform.Input.Key.Shift, true);
        Key(Platform.Input.Key.Tab);
        _scene.Input.FeedKey(Platform.Input.Key.Shift, false);
        Assert.True(_ui.Username.username.IsFocused);
        Assert.True(_ui.Next.Interactable);

        // Pressed while the nickname field has the focus; with both entries valid, Enter must have
        // the same effect as Next.
        Key(Platform.Input.Key.Enter);

        Assert.Equal("Zdobądź 张伟", _prefs.GetString("username", ""));
        Assert.Equal("kai@club.com", _prefs.GetString("email", ""));
        Assert.False(_ui.Username.screenCG!.Interactable);
    }

    [Fact]
    public void Enter_does_nothing_while_next_is_disabled_and_a_quick_tap_presses_next()
    {
        Show(_ui.Username);
        _ui.Username.username!.Text = "Kai";
        // The address has no dot and ending after its domain name, so Next stays disabled.
        _ui.Username.email!.Text = "kai@club";
        _scene.Tick(Step);
        Key(Platform.Input.Key.Enter);
        // The key must be absent altogether; reading it with a default could not tell an empty
        // stored nickname from none.
        Assert.False(_prefs.HasKey("username"));
        Assert.True(_ui.Username.screenCG!.Interactable);

        _ui.Username.email.Text = "kai@club.com";
        _scene.Tick(Step);
        QuickTap(_ui.Next);
        Assert.Equal("kai@club.com", _prefs.GetString("email", ""));
    }

    /// <summary>
    /// The nickname is judged first, so two empty fields give only the nickname hint and at most
    /// one hint shows at a time. Only an empty nickname counts as missing: three spaces with a good
    /// address enable Next.
    /// </summary>
    [Theory]
    [InlineData("", "", "nickname")]
    [InlineData("", "kai@club.com", "nickname")]
    [InlineData("   ", "", "email")]
    [InlineData("Kai", "", "email")]
    [InlineData("Kai", "kai@club", "bad email")]
    [InlineData("Kai", ".kai@club.com", "bad email")]
    [InlineData("Kai", "kai@club.com", "none")]
    [InlineData("   ", "kai@club.com", "none")]
    public void A_hint_under_the_field_that_holds_next_back_says_why(string name, string email, string reason)
    {
        _ui.Username.username!.Text = name;
        _ui.Username.email!.Text = email;
        _scene.Tick(Step);

        var (nameHint, emailHint) = (_ui.Username.usernameHint!.Value, _ui.Username.emailHint!.Value);
        // The two hints are compared as a pair, so the field that is not at fault must have an
        // empty hint. The reason "none" falls to the last arm, where both are empty.
        var expected = reason switch
        {
            "nickname" => (UsernameScreen.NoNicknameHint, ""),
            "email" => ("", UsernameScreen.NoEmailHint),
            "bad email" => ("", UsernameScreen.BadEmailHint),
            _ => ("", ""),
        };
        Assert.Equal(expected, (nameHint, emailHint));
        Assert.Equal(reason == "none", _ui.Next.Interactable);
        // each hint sits under its own field, above whatever comes next
        var nameField = _ui.Username.username.GetComponent<RectTransform>()!.GetScreenRect();
        var emailField = _ui.Username.email.GetComponent<RectTransform>()!.GetScreenRect();
        var under = _ui.Username.usernameHint.RectTransform!.GetScreenRect();
        // Screen y grows upwards, so a hint lies under its field when its top is no higher than
        // the field's bottom. The nickname hint must also stay clear of the address field's top
        // edge.
        Assert.True(under.yMax <= nameField.yMin && under.yMin > emailField.yMax);
        Assert.True(_ui.Username.emailHint.RectTransform!.GetScreenRect().yMax <= emailField.yMin);
    }

    /// <summary>
    /// Each input is longer than the limit. The limit counts text elements, what a reader sees as
    /// one character, not UTF-16 units: twenty letters e with a combining accent are 40 units and
    /// must all be kept.
    /// </summary>
    [Theory]
    [InlineData("ŻółćGęśląJaźńZdobądź!", 20)] // Polish, 21 letters
    [InlineData("张伟李娜王芳刘洋陈静杨磊赵军黄敏周杰吴平郑", 20)]
    [InlineData("👨‍👩‍👧👍🏽🇵🇱😀👨‍👩‍👧👍🏽🇵🇱😀👨‍👩‍👧👍🏽🇵🇱😀👨‍👩‍👧👍🏽🇵🇱😀👨‍👩‍👧👍🏽🇵🇱😀👨‍👩‍👧", 20)] // joined families, skin tones, flags
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", 20)]
    public void A_nickname_of_twenty_characters_fits_as_typed_in_any_script(string typed, int kept)
    {
        Show(_ui.Username);
        QuickTap(_ui.Username.username!);
        _scene.Input.FeedText(typed);
        _scene.Tick(Step);

        var name = _ui.Username.username!.Text;
        Assert.Equal(kept, new System.Globalization.StringInfo(name).LengthInTextElements);
        // The count alone would accept any twenty characters; this also demands that they are the
        // first ones, in order and not cut inside a joined sequence.
        Assert.Equal(TextElements.Take(typed, kept), name);
    }

    [Fact]
    public void The_game_over_controls_raise_their_events_by_pointer()
    {
        var raised = new List<string>();
        _ui.GameOver.Restart.Add(() => raised.Add("restart"));
        _ui.GameOver.LeaderBoard.Add(() => raised.Add("leaderboard"));
        _ui.GameOver.Share.Add(() => raised.Add("share"));
        _ui.GameOver.Leave.Add(() => raised.Add("leave"));
        // All four taps land on this one showing, so none of the first three events may hide the
        // screen or stop its input.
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
        // Each row must start above the back control's top edge and end at least 100 screen pixels
        // below the top of the 960 pixel screen, which leaves that band to the header.
        Assert.All(rows, r => Assert.True(r.y > back.yMax && r.yMax < 960f - 100f, $"row at {r}"));
        // The rank text carries a dot and a trailing space, and the first child of the parent is
        // the first entry of the model.
        Assert.Equal("1. ", _ui.LeaderBoard.leaderBoardRowParent.GetChild(0).SceneObject.GetComponent<LeaderBoardRow>()!.Rank!.Value);
    }

    [Fact]
    public void A_thousand_rows_scroll_by_wheel_and_drag_with_aligned_columns_and_the_players_row_marked()
    {
        Show(_ui.LeaderBoard);
        var model = new LeaderBoardModel();
        for (var n = 1; n <= 1000; n++)
            model.LeaderDatas.Add(new LeaderData { Rank = n, Name = n == 700 ? "Me" : "Player " + n + new string('x', n % 40), Score = 100_000 - n, IsPlayer = n == 700 });
        _ui.LeaderBoard.SetLeaderBoardScreen.Raise(model);
        _scene.Tick(Step);

        var view = _ui.LeaderBoard.rowsView!;
        var window = view.GetComponent<RectTransform>()!.GetScreenRect();
        var back = _ui.Back.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(window.yMin >= back.yMax, "the rows' window reaches down over the back control");
        // Collects what the canvases would draw at this moment and keeps the items under the rows'
        // parent, so it has to be called again after each scroll.
        List<WidgetDrawItem> Rows()
        {
            var items = new List<WidgetDrawItem>();
            Canvas.CollectAll(_scene, items);
            return [.. items.Where(i => i.Source.SceneObject.Transform.IsChildOf(_ui.LeaderBoard.leaderBoardRowParent!))];
        }
        string FirstRank() => Rows().First(i => i.Source.Name == "Rank").Text!;

        // every drawn cell is clipped to the window; rank and score columns line up
        var drawn = Rows();
        Assert.All(drawn, i => Assert.True(i.HasClip && i.ClipRect == window));
        // Cells of other columns are mapped to NaN and dropped by IsFinite; a single distinct
        // value left means that the ranks share one left edge. The next line does the same for the
        // right edges of the scores.
        Assert.Single(drawn.Select(i => i.Source.Name == "Rank" ? i.ScreenRect.xMin : float.NaN).Where(float.IsFinite).Distinct());
        Assert.Single(drawn.Select(i => i.Source.Name == "Score" ? i.ScreenRect.xMax : float.NaN).Where(float.IsFinite).Distinct());
        Assert.True(drawn.Count(i => i.Source.Name == "Rank") < 20, "rows outside the window are drawn");

        var centre = window.Center;
        // The pointer is placed over the window first, so that the wheel acts on this view. A
        // negative scroll moves towards later rows.
        _scene.Input.FeedPointerPosition(centre);
        _scene.Input.FeedScroll(-3f);
        _scene.Tick(Step);
        Assert.True(view.Position > 0f);
        Assert.NotEqual("1. ", FirstRank());

        // drag up by the window's height: later rows come into sight
        var before = view.Position;
        // Press, move and release each get their own tick: the movement counts as a drag only
        // against a press already seen at the starting point.
        _scene.Input.FeedPointer(true, centre);
        _scene.Tick(Step);
        _scene.Input.FeedPointer(true, centre + new Vector2(0f, 200f));
        _scene.Tick(Step);
        _scene.Input.FeedPointer(false, centre + new Vector2(0f, 200f));
        _scene.Tick(Step);
        Assert.Equal(before + 400f, view.Position, 1); // 200 screen pixels are 400 reference pixels at 540 x 960

        // the last row can be reached, and the player's row shows its mark
        _scene.Input.FeedScroll(-100_000f);
        _scene.Tick(Step);
        var last = Rows().Where(i => i.Source.Name == "Rank").Last();
        Assert.Equal("1000. ", last.Text);
        Assert.True(last.ScreenRect.yMin >= window.yMin - 0.5f);
        // Rank 700 has 699 rows above it, each taken as 122 reference pixels high; a change to the
        // row spacing needs a change here too.
        view.ScrollTo(699 * 122f);
        _scene.Tick(Step);
        var marks = Rows().Where(i => i.Source.Name == "Own").ToList();
        var mine = Rows().Single(i => i.Text == "Me");
        Assert.Single(marks);
        // The mark must reach at least from the bottom to the top of the player's name, which ties
        // it to that row and not to a neighbour.
        Assert.True(marks[0].ScreenRect.yMin <= mine.ScreenRect.yMin && marks[0].ScreenRect.yMax >= mine.ScreenRect.yMax);

        // a new fill starts at the top
        _ui.LeaderBoard.SetLeaderBoardScreen.Raise(model);
        _scene.Tick(Step);
        Assert.Equal(0f, view.Position);
    }

    [Fact]
    public void The_share_card_is_never_drawn_on_the_screen_but_draws_on_its_own()
    {
        _ui.ShareCard.SetShareCard.Raise(new ShareCardModel { Score = 1200, BestStreak = 4, HighScore = 1800, ctaText = "Can you beat it?" });

        var onScreen = new List<WidgetDrawItem>();
        Canvas.CollectAll(_scene, onScreen);
        Assert.DoesNotContain(onScreen, i => i.Canvas == _ui.ShareCardCanvas);

        var card = new List<WidgetDrawItem>();
        // The card is left out of the ordinary collection and has to be asked for by this call.
        _ui.CollectShareCard(card);
        Assert.Contains(card, i => i.Text == "1200" && i.Color.a == 1f);
        Assert.Contains(card, i => i.Text == "Can you beat it?");
        // The collected score is fully opaque although the group's alpha reads 0 afterwards, so
        // collecting must not leave the card visible.
        Assert.Equal(0f, _ui.ShareCardGroup.Alpha);
    }
}
