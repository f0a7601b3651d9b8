/*
 * Builds a crowd of 3 rows by 10 columns and checks its objects, its clips and its movement. The
 * first test ticks the scene once before it counts the 30 fans and their 30 running tasks, then
 * runs 240 more frames, four seconds. The second samples each clip at both ends and needs no
 * scene.
 */
using RuvevEzarKicking.Platform.Animation;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Audio;

public sealed class CrowdBuilderTests : IDisposable
{
    private readonly Scene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_crowd_is_animated_billboards_under_the_manager_that_start_moving()
    {
        var manager = CrowdBuilder.Build(_scene, new CrowdLayout { Rows = 3, Columns = 10 });
        _scene.Tick(1 / 60f);

        var fans = manager.Transform.Children.Select(t => t.SceneObject).ToList();
        Assert.Equal(30, fans.Count);
        Assert.All(fans, f => Assert.NotNull(f.GetComponent<Billboard>()));
        Assert.True(manager.animations.Count >= AudienceManager.MinimumClips);
        Assert.Equal(manager.animations.Count, manager.animations.Select(c => c.Name).Distinct().Count());
        Assert.Equal(30, _scene.Tasks.RunningTaskCount);

        for (var i = 0; i < 4 * 60; i++) _scene.Tick(1 / 60f);
        // Clips begin and end at rest, so a playing fan can be in the rest pose at this instant;
        // one fan away from it is enough.
        var moving = fans.Select(f => f.GetComponent<AnimationPlayer>()!).Count(p => p.IsPlaying && p.CurrentPose != Pose.Rest);
        Assert.True(moving > 0, "nobody in the crowd moves");
    }

    [Fact]
    public void Every_crowd_clip_starts_and_ends_at_rest_so_figures_never_jump()
    {
        Assert.All(CrowdAnimations.Create(), c =>
        {
            Assert.Equal(Pose.Rest, c.Sample(0f));
            Assert.Equal(Pose.Rest, c.Sample(c.Length));
        });
    }
}
