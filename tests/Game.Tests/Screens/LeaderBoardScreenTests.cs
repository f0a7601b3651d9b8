/*
 * Builds a leaderboard screen by hand and checks how it turns a model into rows. The constructor
 * makes a stretched list with a vertical layout and a row template under an inactive holder, then
 * runs one frame. Each filling test raises SetLeaderBoardScreen and runs another frame, so that
 * old rows are removed and the layout places the new ones. Shown then reads the rows back as plain
 * text.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

public sealed class LeaderBoardScreenTests : IDisposable
{
    private readonly ScreenScene _s = new();
    private readonly LeaderBoardScreen _screen;

    public LeaderBoardScreenTests()
    {
        var o = _s.ScreenObject("leaderboard", alpha: 1f);
        _screen = o.AddComponent<LeaderBoardScreen>();
        var list = _s.Scene.CreateObject("rows", o.Transform);
        // The 300 left free above and below fixes where the first row must land, which the
        // placement test computes from the 1920-high screen.
        list.AddComponent<RectTransform>().Stretch(top: 300f, bottom: 300f);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        _screen.leaderBoardRowParent = list.Transform;

        // the template waits under an inactive holder, so it is never drawn but its rows are active
        var holder = _s.Scene.CreateObject("templates", o.Transform);
        holder.SetActive(false);
        var template = _s.Scene.CreateObject("row template", holder.Transform);
        // Rows copied from this template are 100 high; with the spacing of 10 they step down by
        // 110.
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(900f, 100f);
        var row = template.AddComponent<LeaderBoardRow>();
        row.Rank = _s.Widget<Text>(template, "rank", new Vector2(-350f, 0f), new Vector2(150f, 90f));
        row.UserName = _s.Widget<Text>(template, "name", Vector2.Zero, new Vector2(500f, 90f));
        row.Score = _s.Widget<Text>(template, "score", new Vector2(350f, 0f), new Vector2(150f, 90f));
        _screen.leaderBoardRow = template;
        _s.Frame();
    }

    public void Dispose() => _s.Dispose();

    private static LeaderBoardModel Model(params (int Rank, string Name, int Score)[] rows) =>
        new() { LeaderDatas = rows.Select(r => new LeaderData { Rank = r.Rank, Name = r.Name, Score = r.Score }).ToList() };

    /// <summary>
    /// Reads the live children in child order. Destroyed rows are left out, and a child without a
    /// LeaderBoardRow would throw here, so stray objects under the list cannot go unnoticed.
    /// </summary>
    private List<(string Rank, string Name, string Score)> Shown() =>
        _screen.leaderBoardRowParent!.Children
            .Where(c => !c.SceneObject.IsDestroyed)
            .Select(c => c.SceneObject.GetComponent<LeaderBoardRow>()!)
            .Select(r => (r.Rank!.Value, r.UserName!.Value, r.Score!.Value))
            .ToList();

    [Fact]
    public void Ten_entries_make_ten_rows_in_list_order_ranked_with_a_period_and_a_space()
    {
        // Scores fall from 10000 to 1000: n = 5 gives 1000 * (11 - 5) = 6000. Index 4 then loses
        // its name and index 9 gets -5, to show that an empty name and a negative score still make
        // rows.
        var model = Model(Enumerable.Range(1, 10).Select(n => (n, $"Player {n}", 1000 * (11 - n))).ToArray());
        model.LeaderDatas[4].Name = "";
        model.LeaderDatas[9].Score = -5;

        _screen.SetLeaderBoardScreen.Raise(model);
        _s.Frame();

        var rows = Shown();
        Assert.Equal(10, rows.Count);
        Assert.Equal(("1. ", "Player 1", "10000"), rows[0]);
        Assert.Equal(("5. ", "", "6000"), rows[4]);
        Assert.Equal(("10. ", "Player 10", "-5"), rows[9]);
        // The screen keeps the very list it was given, not a copy, so later changes to the model's
        // list are visible through it.
        Assert.Same(model.LeaderDatas, _screen.leaderDatas);
    }

    [Fact]
    public void The_screen_neither_sorts_nor_renumbers()
    {
        // Ranks 1, 3, 0 and scores 5, 9, 0 are in no sorted order and have a gap, so any sorting
        // or counting by the screen would change the result.
        _screen.SetLeaderBoardScreen.Raise(Model((1, "a", 5), (3, "c", 9), (0, "", 0)));
        _s.Frame();
        Assert.Equal([("1. ", "a", "5"), ("3. ", "c", "9"), ("0. ", "", "0")], Shown());
    }

    [Fact]
    public void Two_fills_in_one_frame_leave_only_the_second_ones_rows()
    {
        _screen.SetLeaderBoardScreen.Raise(Model((1, "old", 1), (2, "older", 0)));
        _s.Frame();
        // No frame runs between these two fills, so the second must also clear rows made moments
        // earlier, along with the one set from the frame before.
        _screen.SetLeaderBoardScreen.Raise(Model((1, "first", 10), (2, "second", 9), (3, "third", 8)));
        _screen.SetLeaderBoardScreen.Raise(Model((1, "winner", 99)));
        _s.Frame();

        Assert.Equal([("1. ", "winner", "99")], Shown());
        // Shown skips destroyed rows; the child count does not, so this also proves that none is
        // still attached to the list.
        Assert.Equal(1, _screen.leaderBoardRowParent!.ChildCount);
    }

    [Fact]
    public void An_empty_list_removes_every_row()
    {
        _screen.SetLeaderBoardScreen.Raise(Model((1, "a", 5)));
        _s.Frame();
        _screen.SetLeaderBoardScreen.Raise(new LeaderBoardModel());
        _s.Frame();
        Assert.Empty(Shown());
    }

    [Fact]
    public void Rows_are_placed_by_the_list_top_down_and_the_template_stays_out_of_it()
    {
        _screen.SetLeaderBoardScreen.Raise(Model((1, "a", 5), (2, "b", 4)));
        _s.Frame();

        var rows = _screen.leaderBoardRowParent!.Children.Select(c => c.SceneObject).ToList();
        // Copies are active because their new parent is, while the template stays inactive through
        // its holder alone.
        Assert.All(rows, r => Assert.True(r.ActiveInHierarchy));
        Assert.False(_screen.leaderBoardRow!.ActiveInHierarchy);
        var first = rows[0].GetComponent<RectTransform>()!.GetScreenRect();
        var second = rows[1].GetComponent<RectTransform>()!.GetScreenRect();
        // The rectangle's y is its lower edge measured from the bottom: 1920 - 300 - 100 = 1520
        // for the first row and 1520 - 110 = 1410 for the second.
        Assert.Equal(1920f - 300f - 100f, first.y, 1);
        Assert.Equal(first.y - 110f, second.y, 1);
    }

    [Fact]
    public void Back_raises_back()
    {
        var backs = 0;
        _screen.Back.Add(() => backs++);
        _screen.OnClickBack();
        Assert.Equal(1, backs);
    }
}
