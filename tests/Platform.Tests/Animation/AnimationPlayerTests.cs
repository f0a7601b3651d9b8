/*
 * Drives an AnimationPlayer by ticking a real scene in fixed steps, and checks play, stop, pose
 * sampling and the refusal of malformed clips. Player puts clips made by Jump on a new object and
 * ticks once before the test starts; after that, time moves only when a test calls Tick.
 */
using RuvevEzarKicking.Platform.Animation;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Animation;

public sealed class AnimationPlayerTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly Scene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static Pose Up(float y) => new(new Vector3(0, y, 0), Vector3.Zero, Vector3.One);

    /// <summary>
    /// Rises from rest to 0.4 at half its length and is back at rest at the end, so the height
    /// tells how far the clip has run.
    /// </summary>
    private static AnimationClip Jump(string name = "jump", float length = 1f) =>
        new(name, length, [new PoseKey(0, Pose.Rest), new PoseKey(length / 2, Up(0.4f)), new PoseKey(length, Pose.Rest)]);

    private AnimationPlayer Player(params AnimationClip[] clips)
    {
        var p = _scene.CreateObject("fan").AddComponent<AnimationPlayer>();
        foreach (var c in clips) p.AddClip(c);
        _scene.Tick(Dt);
        return p;
    }

    [Fact]
    public void A_clip_runs_on_game_time_for_its_length_then_returns_to_rest()
    {
        var p = Player(Jump());
        _scene.Clock.TimeScale = 0.5f;
        Assert.True(p.Play("jump"));

        // Ten ticks of 0.1 s at half speed are 0.5 s of game time: the middle of the one-second
        // clip and its peak.
        for (var i = 0; i < 10; i++) _scene.Tick(Dt);
        Assert.True(p.IsPlaying);
        Assert.Equal(0.5f, p.NormalizedTime, 3);
        Assert.Equal(0.4f, p.CurrentPose.Position.y, 3);

        for (var i = 0; i < 10; i++) _scene.Tick(Dt);
        Assert.False(p.IsPlaying);
        Assert.Equal(Pose.Rest, p.CurrentPose);
        // A finished clip remains the current one; only its pose is dropped.
        Assert.Equal("jump", p.Current?.Name);
    }

    [Fact]
    public void The_current_clip_plays_even_when_it_is_not_in_the_list()
    {
        var p = Player(Jump("a"), Jump("b"));
        var wave = Jump("wave", 2f);

        // Setting Clip does not add to the list, so the count stays at two.
        p.Clip = wave;
        p.Play();

        Assert.Same(wave, p.Current);
        Assert.Equal(2, p.GetClipCount());
    }

    [Fact]
    public void An_unknown_name_plays_nothing()
    {
        var p = Player(Jump());
        Assert.False(p.Play("moonwalk"));
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_clip_at_once()
    {
        var p = Player(Jump());
        p.Play();
        _scene.Tick(Dt);
        _scene.Tick(Dt);

        p.Stop();

        // No tick follows Stop, so the pose must be reset within the call itself.
        Assert.False(p.IsPlaying);
        Assert.Equal(Pose.Rest, p.CurrentPose);
    }

    /// <summary>
    /// 0.25 lies halfway between the keys at 0 and 0.5, giving 0.2. Times of -1 and 5 take the
    /// first and last key.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0.75f, 0.2f)]
    [InlineData(5f, 0f)]
    public void Poses_are_interpolated_between_keys_and_held_outside(float time, float y)
    {
        Assert.Equal(y, Jump().Sample(time).Position.y, 4);
    }

    [Fact]
    public void Bad_clips_are_refused_with_a_reason()
    {
        Assert.Contains("positive length", Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 0f, [new PoseKey(0, Pose.Rest)])).Message);
        Assert.Contains("no keys", Assert.Throws<ArgumentException>(() => new AnimationClip("x", 1f, [])).Message);
        // A key at 2 s lies beyond the one-second clip; in the next case the key at 0.2 follows
        // the one at 0.5.
        Assert.Contains("outside", Assert.Throws<ArgumentException>(() => new AnimationClip("x", 1f, [new PoseKey(2, Pose.Rest)])).Message);
        Assert.Contains("before", Assert.Throws<ArgumentException>(() =>
            new AnimationClip("x", 1f, [new PoseKey(0.5f, Pose.Rest), new PoseKey(0.2f, Pose.Rest)])).Message);
    }
}
