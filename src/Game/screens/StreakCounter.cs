using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tweens;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// The goals-in-a-row count on the scoreboard, redrawn with every record the scoreboard gets; it
/// pops when the count grows.
/// </summary>
public sealed class StreakCounter : Component
{
    public ScoreBoardScreen? scoreBoard;
    public Text? count;

    private int _shown = -1;

    protected override void Start() => scoreBoard?.SetScoreBoard.Add(OnSetScoreBoard);

    public void OnSetScoreBoard(GameDataModel data)
    {
        if (count is null) return;
        var streak = data.CurrentStreak;
        count.Value = ScreenNumber.Plain(streak);
        if (streak > _shown && streak > 0)
        {
            Scene.Tweens.Kill(count.Transform);
            count.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
            Scene.Tweens.Scale(count.Transform, Vector3.One, 0.4f).SetEase(Ease.OutBack).SetUpdate(true).SetLink(SceneObject);
        }
        _shown = streak;
    }
}
