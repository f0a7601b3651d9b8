using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// The turn component of a kicking scene: knows the kicker whose ball is placed for each turn and,
/// in scenes that have one, the defensive wall that is set up again with it.
/// </summary>
public sealed class DemoShoot : Component
{
    /// <summary>Scene setting: the kicker; the live shared kicker when not set.</summary>
    public Shoot? kicker;

    /// <summary>Scene setting: the defensive wall; this game has none.</summary>
    public SceneObject? wall;

    public Shoot? Kicker => kicker ?? Shoot.share;

    /// <summary>Puts the wall back in front of the new spot (shown again, facing the ball).</summary>
    public void setupWall()
    {
        if (wall is null || Kicker is null) return;
        wall.SetActive(true);
        var ball = Kicker._cachedTrans.Position;
        wall.Transform.Position = new Platform.Maths.Vector3(ball.x * 0.7f, 0f, ball.z * 0.7f);
        wall.Transform.LookAt(new Platform.Maths.Vector3(ball.x, 0f, ball.z));
    }
}
