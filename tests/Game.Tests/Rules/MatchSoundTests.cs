/*
 * Checks that match events raised on GameManager reach the sound director as requests for the
 * right sounds. The director joins the scene after RulesScene's first tick, so it gets a tick of
 * its own before the test listens to it and plays a kick, a goal and a post hit.
 */
using Director = RuvevEzarKicking.Kestova.SoundController;

namespace RuvevEzarKicking.Tests.Rules;

public class MatchSoundTests
{
    [Fact]
    public void Goals_kicks_and_post_hits_ask_the_match_sound_director_for_their_sounds()
    {
        using var rules = new RulesScene();
        var director = rules.Scene.CreateObject("sound").AddComponent<Director>();
        rules.Scene.Tick(RulesScene.Step);
        var heard = new List<string>();
        director.Goal.Add(() => heard.Add("goal"));
        director.Kick.Add(() => heard.Add("kick"));
        director.GoalPost.Add(() => heard.Add("post"));
        rules.Manager.StartGame.Raise();

        rules.Manager.ShotBegin.Raise();
        rules.Goal();
        rules.Manager.GoalPostHit.Raise();

        Assert.Equal(new[] { "kick", "goal", "post" }, heard);
    }
}
