/*
 * Feeds a portrait screen size to a session scene, calls the mediator's aspect check twice and
 * compares the scoreboard's local position with where it started.
 */
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Tests.Session;

public sealed class AspectRatioCheckTests
{
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1000, 2000, -60f)]
    [InlineData(1080, 2340, -60f)]
    [InlineData(1536, 2048, 0f)]
    public void Only_screens_at_least_twice_as_tall_as_wide_move_the_scoreboard_down_each_call(int width, int height, float move)
    {
        using var s = new SessionScene();
        var board = s.Scene.CreateObject("scoreboard").AddComponent<ScoreBoardScreen>();
        board.Transform.LocalPosition = new Vector3(3f, 100f, 2f);
        s.Mediator.scoreBoardScreen = board;
        s.Scene.Input.FeedScreenSize(width, height);
        s.Frame();

        s.Mediator.CheckAspectRatio();
        s.Mediator.CheckAspectRatio();

        // The move adds up over both calls: 1000 by 2000 is exactly twice as tall as wide, so y
        // goes from 100 to 100 - 120 = -20.
        Assert.Equal(new Vector3(3f, 100f + 2 * move, 2f), board.Transform.LocalPosition);
        Assert.All(s.Log_.Lines.Where(l => l.StartsWith("Aspect", StringComparison.Ordinal)), l => Assert.StartsWith("Aspect RAtio: ", l, StringComparison.Ordinal));
    }
}
