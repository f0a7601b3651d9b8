using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// The ranking list: one row per entry of the latest model, in the model's order, the player's own
/// rows marked. The rows scroll in their view (wheel or drag); each fill starts from the top.
/// </summary>
public sealed class LeaderBoardScreen : GameScreen
{
    public GameEvent Back = new();
    public GameEvent<LeaderBoardModel> SetLeaderBoardScreen = new();
    public List<LeaderData> leaderDatas = new();
    public SceneObject? leaderBoardRow;
    public Transform? leaderBoardRowParent;

    /// <summary>The scrolling view the rows lie in; optional.</summary>
    public ScrollRect? rowsView;

    protected override void Start()
    {
        leaderDatas = new List<LeaderData>();
        SetLeaderBoardScreen.Add(OnSetLeaderBoardScreen);
    }

    public void OnSetLeaderBoardScreen(LeaderBoardModel model)
    {
        leaderDatas = model.LeaderDatas;
        var parent = leaderBoardRowParent;
        if (parent is null || leaderBoardRow is null)
        {
            Log.Error("The leaderboard screen has no row template or row container; no rows are shown.");
            return;
        }
        // removal happens at the end of the frame, so only rows of earlier fills go
        foreach (var child in parent.Children.ToArray()) Destroy(child.SceneObject);

        foreach (var entry in leaderDatas)
        {
            var rowObject = Instantiate(leaderBoardRow, parent);
            var row = rowObject.GetComponent<LeaderBoardRow>();
            if (row is null) continue;
            if (entry is null)
            {
                Fill(row, 0, "", 0, false);
                continue;
            }
            Fill(row, entry.Rank, entry.Name ?? "", entry.Score, entry.IsPlayer);
        }
        rowsView?.ScrollTo(0f);
    }

    public void OnClickBack() => Back.Raise();

    private static void Fill(LeaderBoardRow row, int rank, string name, int score, bool player)
    {
        if (row.Highlight is not null) row.Highlight.Enabled = player;
        if (row.Rank is not null) row.Rank.Value = ScreenNumber.Rank(rank);
        if (row.UserName is not null) row.UserName.Value = name;
        if (row.Score is not null) row.Score.Value = ScreenNumber.Plain(score);
    }
}
