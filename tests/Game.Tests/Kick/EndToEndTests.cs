using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Kick;

[Collection("Scene")]
public class EndToEndTests
{
    [Fact]
    public void A_straight_moderate_swipe_from_the_default_spot_in_calm_wind_scores_and_the_next_spot_follows()
    {
        using var k = new KickScene();
        k.Manager.StartGame.Raise();
        k.Place(0f, -25f);
        var spot = k.Rig.Ball.Transform.Position;
        Assert.Equal(0f, k.Manager.wind);

        k.SwipeStraight();
        Assert.True(k.Shoot._isShoot);
        Assert.True(k.RunUntil(() => k.Finishes.Count > 0, 3f));

        Assert.Equal((true, Area.Normal), (k.Finishes[0].IsGoal, k.Finishes[0].Area));
        Assert.Equal(6, k.Manager.KickScore);
        var decidedAt = k.Finishes[0].Time;
        var completes = k.ShotCompletes;

        Assert.True(k.RunUntil(() => k.ShotCompletes > completes, 3f));
        Assert.InRange(k.Scene.Clock.Time - decidedAt, 1.5f, 1.5f + 2 * KickScene.Frame);
        Assert.NotEqual(spot, k.Rig.Ball.Transform.Position);
        Assert.Equal(0.16f, k.Rig.Ball.Transform.Position.y, 3);
        Assert.False(k.Shoot._isShoot);
    }
}
