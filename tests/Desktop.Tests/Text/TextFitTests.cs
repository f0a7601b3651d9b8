/*
 * Builds the application's screens in a Scene, gives them texts of many lengths and checks the
 * geometry of what they would draw. The path is the same in each test: Sample makes the text, a
 * screen takes it, the widget's draw item is collected, and Laid lays it out again from the item's
 * own settings for the assertions. The font comes from the machine, so tests are skipped when none
 * is found. Fallback faces load in the background, which is why Sample and Laid wait before
 * anything is measured.
 */
using System.Text;
using RuvevEzarKicking.Desktop.Backend;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Desktop.Tests.Text;

/// <summary>
/// The fixed boxes of the screens keep their text inside for every length from empty to 1,000
/// characters: the share card's call to action shrinks and then cuts, leaderboard names cut with an
/// ellipsis, and input fields scroll to keep the caret in the box. Widths are the layout's own, from
/// the window's real font.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly string _folder = Directory.CreateTempSubdirectory("text-fit-").FullName;
    private readonly Scene _scene = new();
    /// <summary>
    /// This and _layout are null only when no sans-serif font was found; the null-forgiving uses
    /// below rely on the Skip.If that opens each test.
    /// </summary>
    private readonly UiFont? _font;
    private readonly TextLayout? _layout;
    private readonly ScreensObjects _ui;

    public TextFitTests()
    {
        var main = FontLocator.FindSans();
        if (main is not null)
        {
            _font = UiFont.Load(main, FontLocator.FallbackOrder, preload: false);
            // The generation is passed as a function, so the layout can read the current number
            // after a fallback face has arrived.
            _layout = new TextLayout(_font, () => _font.Glyphs.Generation);
            // Set before the screens are built, so widgets and test measure with the same font.
            _scene.TextMeasure = _font;
        }
        _scene.Input.FeedScreenSize(540, 960);
        _scene.CreateObject("config").AddComponent<Config>();
        _scene.CreateObject("rules").AddComponent<GameManager>();
        _scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        _ui = ScreensBuilder.Build(_scene, PreferenceStore.InFolder(_folder));
        _scene.Tick(Step);
    }

    public void Dispose()
    {
        // The scene goes first because it still refers to the font for measuring.
        _scene.Dispose();
        _font?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Seventeen lengths in three kinds make 51 cases. Runs such as 19, 20, 21 and 253, 254, 255
    /// would expose an error of one character there.
    /// </summary>
    public static TheoryData<int, string> Lengths()
    {
        var data = new TheoryData<int, string>();
        foreach (var length in new[] { 0, 1, 2, 3, 8, 19, 20, 21, 40, 64, 100, 253, 254, 255, 400, 999, 1000 })
            foreach (var kind in new[] { "wide", "words", "cjk" })
                data.Add(length, kind);
        return data;
    }

    // the widest Latin letter, words of ordinary text, and Chinese with no spaces to break at
    private string Sample(int length, string kind)
    {
        var pattern = kind switch { "wide" => "W", "words" => "Zdobądź nagrodę w meczu ", _ => "张伟李娜王芳刘洋陈静" };
        var text = new StringBuilder();
        while (text.Length < length) text.Append(pattern);
        // the fallback faces are found in the background; the widgets measure as the font stands
        _font!.Width(pattern, 10f);
        // The measurement above asked for glyphs the main face may lack. Waiting here keeps a late
        // fallback from changing widths after the widget has measured.
        _font.Glyphs.WaitIdle(TimeSpan.FromSeconds(30));
        // The builder overshoots by up to a pattern and is cut to the exact length: 40 characters
        // of "words" come from two copies of 24. Length 0 gives an empty string.
        return text.ToString(0, length);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _scene.Tick(Step);
    }

    private WidgetDrawItem Drawn(Canvas canvas, Platform.Widgets.Text text)
    {
        var items = new List<WidgetDrawItem>();
        canvas.CollectDrawList(items);
        // Found by identity, not by content; Single throws when the widget drew nothing or drew
        // twice.
        return items.Single(i => ReferenceEquals(i.Source, text));
    }

    private TextLayout.Result Laid(in WidgetDrawItem item)
    {
        _font!.Glyphs.WaitIdle(TimeSpan.FromSeconds(30));
        var rect = item.ScreenRect;
        return _layout!.Layout(item.Text!, item.FontSize, rect.width, rect.height, item.Wrap, item.Fit, item.MinFontSize);
    }

    /// <summary>
    /// The height uses the size the layout settled on, which may be smaller than the requested one.
    /// Half a pixel is allowed for rounding.
    /// </summary>
    private void AssertInside(in WidgetDrawItem item, TextLayout.Result laid, string what)
    {
        var rect = item.ScreenRect;
        foreach (var line in laid.Lines)
            Assert.True(line.Width <= rect.width + 0.5f, $"{what}: a line of {line.Width:0.0} px in a box {rect.width:0.0} px wide");
        var block = laid.Lines.Length * _layout!.LineHeight(laid.Size);
        Assert.True(block <= rect.height + 0.5f, $"{what}: {laid.Lines.Length} lines, {block:0.0} px in a box {rect.height:0.0} px high");
    }

    private static void AssertWithin(Platform.Widgets.Rect inner, Platform.Widgets.Rect outer, string what) =>
        Assert.True(inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f,
            $"{what}: {inner} leaves {outer}");

    [SkippableTheory]
    [MemberData(nameof(Lengths))]
    public void The_share_cards_call_to_action_stays_in_its_panel(int length, string kind)
    {
        Skip.If(_font is null, "fontconfig finds no sans-serif font");
        var text = Sample(length, kind);
        _ui.ShareCard.OnSetShareCard(new ShareCardModel { Score = 12, ctaText = text });
        var items = new List<WidgetDrawItem>();
        _ui.CollectShareCard(items);
        // An empty text yields no draw item, so there is no box to measure.
        if (length == 0)
        {
            Assert.DoesNotContain(items, i => ReferenceEquals(i.Source, _ui.ShareCard.ctaText));
            return;
        }
        var item = items.Single(i => ReferenceEquals(i.Source, _ui.ShareCard.ctaText));
        var laid = Laid(item);
        AssertInside(item, laid, "call to action");
        var panel = items.Single(i => i.Source.Name == "ResultPanel").ScreenRect;
        AssertWithin(item.ScreenRect, panel, "call to action");
        // the figures above keep their own room
        var streak = items.Single(i => ReferenceEquals(i.Source, _ui.ShareCard.bestStreak)).ScreenRect;
        // Screen y grows upwards here: the top of the call to action must not pass the bottom of
        // the streak figure.
        Assert.True(item.ScreenRect.yMax <= streak.yMin + 0.5f);
        // all of a short line is shown as it is; a long one shrinks before it is cut
        var shown = string.Concat(laid.Lines.Select(l => l.Text));
        // Spaces are removed from both sides because a line break swallows the space it falls on.
        if (laid.Size >= item.FontSize) Assert.Equal(text.Replace(" ", ""), shown.Replace(" ", ""));
        // An ellipsis is accepted only at the smallest size, which proves that shrinking was used
        // up before cutting.
        if (shown.Contains(TextLayout.Ellipsis)) Assert.Equal(item.MinFontSize, laid.Size, 2);
    }

    [SkippableTheory]
    [MemberData(nameof(Lengths))]
    public void A_leaderboard_name_stays_in_its_cell_with_the_rank_and_score_beside_it(int length, string kind)
    {
        Skip.If(_font is null, "fontconfig finds no sans-serif font");
        _ui.LeaderBoard.ShowScreen.Raise();
        // Forty ticks are about 0.67 seconds of scene time between raising the screen and reading
        // its positions.
        Frames(40);
        var model = new LeaderBoardModel();
        // The score is the lowest int, eleven characters with its sign, so the name is tested
        // beside a very wide neighbour.
        model.LeaderDatas.Add(new LeaderData { Rank = 1000, Name = Sample(length, kind), Score = -2147483648 });
        _ui.LeaderBoard.OnSetLeaderBoardScreen(model);
        Frames(1);
        // Children without a LeaderBoardRow yield null and are filtered out; exactly one real row
        // must remain.
        var row = _ui.LeaderBoard.leaderBoardRowParent!.Children.Select(c => c.SceneObject.GetComponent<LeaderBoardRow>()).Single(r => r is not null)!;
        var canvas = _ui.Canvas;
        var rank = Drawn(canvas, row.Rank!);
        var score = Drawn(canvas, row.Score!);
        AssertInside(rank, Laid(rank), "rank");
        AssertInside(score, Laid(score), "score");
        // An empty name has nothing to look up in the draw list, but rank and score have been
        // checked by now.
        if (length == 0) return;
        var name = Drawn(canvas, row.UserName!);
        AssertInside(name, Laid(name), "name");
        Assert.True(rank.ScreenRect.xMax <= name.ScreenRect.xMin && name.ScreenRect.xMax <= score.ScreenRect.xMin, "the cells overlap");
        var cell = row.GetComponent<Image>()!.RectTransform!.GetScreenRect();
        AssertWithin(name.ScreenRect, cell, "name");
    }

    [SkippableTheory]
    [MemberData(nameof(Lengths))]
    public void An_input_field_scrolls_so_the_caret_stays_in_its_box(int length, string kind)
    {
        Skip.If(_font is null, "fontconfig finds no sans-serif font");
        _ui.Username.ShowScreen.Raise();
        Frames(40);
        var field = _ui.Username.email!;
        field.Text = Sample(length, kind);
        Assert.True(field.Focus());
        var item = Drawn(_ui.Canvas, field.TextComponent!);
        var rect = item.ScreenRect;
        var laid = Laid(item);
        var line = Assert.Single(laid.Lines);
        // The scroll counts only when the line is wider than the box. With a box from 100 to 300,
        // a line of 500 and an offset of 300, the text starts at -200 and ends at 300, the right
        // edge.
        var left = line.Width > rect.width ? rect.xMin - item.ScrollOffset : rect.xMin;
        var caret = left + _layout!.CaretOffset(laid.Lines, item.CaretIndex, laid.Size).X;
        Assert.InRange(caret, rect.xMin - 0.5f, rect.xMax + 0.5f);
        // the end of the text is in sight and no more than the box's width is scrolled past it
        Assert.InRange(left + line.Width, rect.xMin - 0.5f, rect.xMax + 0.5f + (line.Width > rect.width ? 0f : rect.width));
        AssertWithin(rect, field.GetComponent<Image>()!.RectTransform!.GetScreenRect(), "field text");

        // Moving the caret to the start must bring the scroll back to zero. The item is collected
        // again because the earlier one was taken with the caret elsewhere.
        field.CaretPosition = 0;
        item = Drawn(_ui.Canvas, field.TextComponent!);
        Assert.Equal(0f, item.ScrollOffset);
    }
}
