using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;

namespace RuvevEzarKicking.Tests.Kick;

public class PostTests
{
    public enum Outcome { CornerGoal, CleanGoal, BackIntoTheField }

    /// <summary>
    /// A live kick whose ball is put 3 units short of the line at (<paramref name="x"/>, <paramref name="y"/>)
    /// flying straight at the goal at the kick's forward speed, with no gravity so its height stays
    /// where the case puts it.
    /// </summary>
    private static (int PostContacts, Vector3 FirstContact) Approach(KickScene k, float x, float y)
    {
        k.Rig.SlowMotion._mode = "Never";
        k.Place(0f, -25f);
        k.SwipeStraight();
        Assert.True(k.Shoot._isShoot);
        var body = k.Rig.BallBody;
        body.UseGravity = false;
        k.Rig.Ball.Transform.Position = new Vector3(x, y, -3f);
        body.Velocity = new Vector3(0f, 0f, k.Shoot._zVelocity);
        body.AngularVelocity = Vector3.Zero;
        var contacts = 0;
        var first = Vector3.Zero;
        Action<Collision> count = c =>
        {
            if (c.Tag != "Post") return;
            if (contacts++ == 0) first = c.Contacts[0].Point;
        };
        Shoot.EventOnCollisionEnter.Add(count);
        try { k.RunUntil(() => k.Finishes.Count > 0, 2.5f); }
        finally { Shoot.EventOnCollisionEnter.Remove(count); }
        return (contacts, first);
    }

    [Theory]
    [InlineData(3.0f, 2f, Outcome.CornerGoal)]      // grazes the inside of the right post low down
    [InlineData(-3.0f, 2f, Outcome.CornerGoal)]
    [InlineData(3.0f, 7.85f, Outcome.CornerGoal)]   // the same just under the top of the post
    [InlineData(-3.05f, 7.85f, Outcome.CornerGoal)]
    [InlineData(2.9f, 7.85f, Outcome.CleanGoal)]    // under the top, clear of the post
    [InlineData(3.2f, 2f, Outcome.BackIntoTheField)] // head-on
    [InlineData(-3.2f, 5f, Outcome.BackIntoTheField)]
    [InlineData(3.15f, 2f, Outcome.BackIntoTheField)]
    public void A_ball_off_a_post_scores_when_it_goes_in_and_comes_back_when_struck_head_on(float x, float y, Outcome outcome)
    {
        using var k = new KickScene();
        var (contacts, at) = Approach(k, x, y);
        var finish = Assert.Single(k.Finishes);
        var judge = k.Rig.GoalDetermine;
        switch (outcome)
        {
            case Outcome.CornerGoal:
                Assert.True(contacts > 0, "the ball touched the post");
                Assert.Equal((true, Area.CornerLeft), (finish.IsGoal, finish.Area));
                Assert.False(judge.isIlleagalEntry);
                Assert.Equal(at, judge._goalMarker!.Transform.Position);
                break;
            case Outcome.CleanGoal:
                Assert.Equal(0, contacts);
                Assert.True(finish.IsGoal);
                Assert.False(judge.isIlleagalEntry);
                break;
            case Outcome.BackIntoTheField:
                Assert.True(contacts > 0, "the ball touched the post");
                Assert.False(finish.IsGoal);
                Assert.True(k.Rig.Ball.Transform.Position.z < -3f, $"the ball is back in the field: {k.Rig.Ball.Transform.Position}");
                Assert.True(k.Rig.BallBody.Velocity.z < 0f, "and still coming away from the goal");
                break;
        }
    }
}
