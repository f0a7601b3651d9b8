/*
 * Pins the difficulty ladder: which ball ranges and wind settings belong to each step from 0 to
 * 16, and how goals, misses and full time move between steps. Some tests call the ladder directly,
 * while others play through RulesScene, where a goal or miss reaches the ladder by way of the
 * manager. The ladder's record ends up in the manager's ballPositionRange, and
 * GetBallPosistionRange decides whether that or the default range is used. The expected values are
 * written out here, so retuning a step means changing its row as well.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Randomness;

namespace RuvevEzarKicking.Tests.Rules;

public sealed class DifficultyLadderTests
{
    /// <summary>
    /// In these ranges x holds the upper bound and y the lower. A2L runs only from 20 to 25, so it
    /// is not the mirror of A2R.
    /// </summary>
    private static readonly Vector2 A0 = new(10f, -10f), A1R = new(-10f, -20f), A2R = new(-20f, -30f),
        A1L = new(20f, 10f), A2L = new(25f, 20f), D0 = new(30f, 20f), D1 = new(40f, 30f), D2 = new(50f, 40f);

    /// <summary>
    /// A row gives the step, its lateral and distance ranges by name, then the wind intensity
    /// factor and wind interval. Step 0 is off centre at D1, unlike steps 1 and 2, because it is
    /// what a miss leads to.
    /// </summary>
    public static TheoryData<int, string, string, float, float> Rows() => new()
    {
        { 0, "A1", "D1", 0.5f, 0.25f },
        { 1, "A0", "D0", 0.5f, 0.3f }, { 2, "A0", "D0", 0.5f, 0.3f },
        { 3, "A0", "D1", 0.5f, 0.25f }, { 4, "A0", "D1", 0.5f, 0.25f },
        { 5, "A1", "D0", 0.5f, 0.2f }, { 6, "A1", "D0", 0.5f, 0.2f },
        { 7, "A1", "D1", 0.75f, 0.2f }, { 8, "A1", "D1", 0.75f, 0.2f },
        { 9, "A1", "D2", 0.75f, 0.2f }, { 10, "A1", "D2", 0.75f, 0.2f },
        { 11, "A2", "D0", 0.75f, 0.15f }, { 12, "A2", "D0", 0.75f, 0.15f },
        { 13, "A2", "D1", 1f, 0.15f }, { 14, "A2", "D1", 1f, 0.15f },
        { 15, "A2", "D2", 1f, 0.15f }, { 16, "A2", "D2", 1f, 0.15f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_step_fills_its_row_and_both_sides_occur(int index, string lateral, string distance, float factor, float interval)
    {
        using var s = new RulesScene();
        var ladder = s.Ladder!;
        // Seeding fixes the side draws, so the check that both sides turn up in 40 tries gives the
        // same result on each run.
        s.Scene.Context.Random.InitState(index + 1);
        var seen = new HashSet<(float, float)>();
        for (var i = 0; i < 40; i++)
        {
            // reach the step from below, or for step 0 from step 1 by a miss
            ladder.difficultyIndex = index == 0 ? 1 : index - 1;
            var record = index == 0 ? ladder.DecreaseDifficulty() : ladder.IncreaseDifficulty();

            Assert.Equal(index, ladder.difficultyIndex);
            Assert.Contains(record.X, Lateral(lateral));
            Assert.Equal(Distance(distance), record.Y);
            Assert.Equal((factor, interval), (s.Manager.WindIntensityFactor, s.Manager.WindInterval));
            seen.Add((record.X.x, record.X.y));
        }
        // A0 has a single range, while A1 and A2 each have a right and a left one, and both must
        // have been drawn.
        Assert.Equal(lateral == "A0" ? 1 : 2, seen.Count);
    }

    [Fact]
    public void Five_goals_from_step_zero_reach_step_five_off_centre()
    {
        using var s = new RulesScene();
        s.Manager.StartGame.Raise();
        for (var i = 0; i < 4; i++) s.Goal();
        // Four goals lead to step 4, the last centred one; the fifth goal moves the ball to either
        // side.
        Assert.Equal(A0, s.Manager.ballPositionRange.X);

        s.Goal();

        Assert.Equal(5, s.Ladder!.difficultyIndex);
        Assert.Contains(s.Manager.ballPositionRange.X, new[] { A1R, A1L });
        Assert.Equal(D0, s.Manager.ballPositionRange.Y);
        Assert.Equal(0.2f, s.Manager.WindInterval);
        Assert.Same(s.Manager.ballPositionRange, s.Manager.GetBallPosistionRange());
    }

    [Fact]
    public void A_goal_on_the_top_step_wraps_to_step_eight()
    {
        using var s = new RulesScene();
        s.Ladder!.difficultyIndex = 16;

        var record = s.Ladder.IncreaseDifficulty();

        // Step 16 has no step above it, and the wrap lands on step 8, not 0, so the wind stays at
        // 0.75 and 0.2 and the distance drops from D2 to D1.
        Assert.Equal(8, s.Ladder.difficultyIndex);
        Assert.Equal(D1, record.Y);
        Assert.Equal((0.75f, 0.2f), (s.Manager.WindIntensityFactor, s.Manager.WindInterval));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_miss_on_the_lowest_steps_gives_step_zero_off_centre_at_middle_distance(int from)
    {
        using var s = new RulesScene();
        s.Ladder!.difficultyIndex = from;
        var before = s.Manager.ballPositionRange;

        s.Miss();

        Assert.Equal(0, s.Ladder.difficultyIndex);
        // Even from step 0, where the index cannot fall, a miss must put a new record in place.
        Assert.NotSame(before, s.Manager.ballPositionRange);
        Assert.Contains(s.Manager.ballPositionRange.X, new[] { A1R, A1L });
        Assert.Equal(D1, s.Manager.ballPositionRange.Y);
    }

    [Fact]
    public void Until_the_first_goal_every_ball_comes_from_the_default_range()
    {
        using var s = new RulesScene();
        s.Manager.StartGame.Raise();
        s.Miss();

        Assert.True(s.Ladder!.defalutPosition);
        // The miss has already applied the wind of step 0, although the ball still comes from the
        // default range: only the position waits for the first goal.
        Assert.Equal((0.5f, 0.25f), (s.Manager.WindIntensityFactor, s.Manager.WindInterval));
        var range = s.Manager.GetBallPosistionRange();
        Assert.Equal((new Vector2(10f, -10f), new Vector2(30f, 20f)), (range.X, range.Y));

        s.Goal();
        Assert.False(s.Ladder.defalutPosition);
        range = s.Manager.GetBallPosistionRange();
        Assert.Equal(1, s.Ladder.difficultyIndex);
        Assert.Equal((A0, D0), (range.X, range.Y));
        s.Goal();
        s.Goal();
        // Three goals in all lead to step 3, the first with distance D1.
        Assert.Equal(D1, s.Manager.GetBallPosistionRange().Y);
    }

    [Fact]
    public void Game_over_resets_the_ladder_and_places_the_end_of_match_ball_from_the_default_range()
    {
        using var s = new RulesScene(timer: 1);
        s.Manager.StartGame.Raise();
        for (var i = 0; i < 9; i++) s.Goal();
        // Nine goals lead to step 9, the first with distance D2, so the reset that follows is
        // visible in the range.
        Assert.Equal(D2, s.Manager.GetBallPosistionRange().Y);

        s.Run(3f);

        Assert.Equal(0, s.Ladder!.difficultyIndex);
        var range = s.Manager.GetBallPosistionRange();
        Assert.Same(s.Manager.ballPositionRange, range);
        Assert.Equal((new Vector2(10f, -10f), new Vector2(30f, 20f)), (range.X, range.Y));
        // the last wind settings stay for the next match
        Assert.Equal((0.75f, 0.2f), (s.Manager.WindIntensityFactor, s.Manager.WindInterval));
        // The goals cleared this flag and full time leaves it cleared. The default range comes
        // from the reset ballPositionRange itself, as the Same check above shows.
        Assert.False(s.Ladder.defalutPosition);
    }

    [Fact]
    public void A_ladder_created_before_the_manager_still_follows_its_game_over()
    {
        using var scene = new Platform.Scenes.Scene();
        var ladder = scene.CreateObject("difficulty").AddComponent<DifficultyController>();
        var manager = scene.CreateObject("gm").AddComponent<GameManager>();
        scene.Tick(RulesScene.Step);
        // A step other than 0 is set so that the reset proves the ladder heard this manager's
        // event.
        ladder.difficultyIndex = 7;

        manager.GameOver.Raise();

        Assert.Equal(0, ladder.difficultyIndex);
    }

    /// <summary>
    /// An unknown name falls through to the A2 pair, so a misspelt row is compared with the wrong
    /// ranges and raises no error of its own; Distance does the same with D2.
    /// </summary>
    private static Vector2[] Lateral(string name) => name switch
    {
        "A0" => [A0],
        "A1" => [A1R, A1L],
        _ => [A2R, A2L],
    };

    private static Vector2 Distance(string name) => name switch { "D0" => D0, "D1" => D1, _ => D2 };
}
