/*
 * Checks the playback state of a source: starting, restarting, looping, stopping, and the two
 * kinds of pause, one asked for on the source and one imposed on the whole application. No sound
 * is produced; time moves only when a test ticks the scene, usually through Run in steps of Dt.
 * Source creates a speaker and ticks once so that it is set up before the test acts on it. The
 * tests then compare IsPlaying, IsPaused, Time and PlayCount with the seconds that were run.
 */
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly Scene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A silent clip of the given seconds at 100 frames per second.</summary>
    internal static AudioClip Clip(string name, double seconds) => new(name, 100, 1, new float[(int)Math.Round(seconds * 100)]);

    /// <summary>
    /// Play-on-awake is off unless asked for, so the tick here sets the source up without starting
    /// it, and the tests begin from a stopped source at time 0.
    /// </summary>
    private AudioSource Source(AudioClip? clip, bool playOnAwake = false)
    {
        var s = _scene.CreateObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnAwake = playOnAwake;
        _scene.Tick(Dt);
        return s;
    }

    private void Run(float seconds)
    {
        // Rounding keeps a small float error in the quotient from adding or dropping a tick: 0.7 s
        // is 7 ticks.
        for (var i = 0; i < Math.Round(seconds / Dt); i++) _scene.Tick(Dt);
    }

    [Fact]
    public void A_one_shot_plays_for_its_length_on_real_time_even_in_slow_motion()
    {
        var s = Source(Clip("thump", 0.5));
        // At a tenth of normal speed, three ticks would move a scaled clock by just 0.03 s. The
        // expected 0.3 s shows that playback follows unscaled time.
        _scene.Clock.TimeScale = 0.1f;
        s.Play();

        Run(0.3f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3, s.Time, 3);

        // 0.3 + 0.2 reaches the clip's 0.5 s length, where a source that does not loop stops and
        // its time goes back to 0.
        Run(0.2f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.Time);
    }

    [Fact]
    public void Play_again_restarts_from_the_beginning_and_counts_the_restart()
    {
        var s = Source(Clip("thump", 1));
        s.Play();
        Run(0.5f);
        Assert.True(s.Time > 0.3);

        s.Play();

        Assert.Equal(0, s.Time);
        // The count rises on each Play, also when the source is already playing, so a restart can
        // be told from playback that simply went on.
        Assert.Equal(2, s.PlayCount);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_loop_wraps_round_and_keeps_playing()
    {
        var s = Source(Clip("crowd", 0.5));
        s.Loop = true;
        s.Play();

        // 0.7 s runs 0.2 s past the end of the 0.5 s clip, and that remainder is the new position;
        // dropping it at the seam would make the loop drift.
        Run(0.7f);

        Assert.True(s.IsPlaying);
        Assert.Equal(0.2, s.Time, 3);
    }

    [Fact]
    public void Muting_keeps_the_source_playing_and_its_volume_but_silences_it()
    {
        var s = Source(Clip("crowd", 2));
        s.Volume = 0.7f;
        s.Play();

        s.Mute = true;
        Run(0.5f);

        Assert.True(s.IsPlaying);
        Assert.Equal(0.7f, s.Volume);
        // Mute acts on the effective volume alone, so the volume that was set is still there when
        // the mute is lifted.
        Assert.Equal(0f, s.EffectiveVolume);
    }

    /// <summary>
    /// Out-of-range values go to the nearer end, and NaN becomes 0. NaN needs handling of its own
    /// because it fails every comparison and would pass through an ordinary clamp.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_and_spatial_blend_stay_within_zero_and_one(float set, float expected)
    {
        var s = Source(null);
        s.Volume = set;
        s.SpatialBlend = set;
        Assert.Equal(expected, s.Volume);
        Assert.Equal(expected, s.SpatialBlend);
    }

    [Fact]
    public void Without_a_clip_play_counts_but_nothing_plays()
    {
        var s = Source(null);
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Equal(1, s.PlayCount);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var s = Source(Clip("kick", 1));
        s.Play();
        // Assigning another clip stops playback and does not start the new one; that takes another
        // Play.
        s.Clip = Clip("goal", 1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_at_load_and_deactivation_stops()
    {
        var s = _scene.CreateObject("ambience").AddComponent<AudioSource>();
        // The clip is assigned after the component is added but before the first tick, which is
        // early enough for play-on-awake to find it.
        s.Clip = Clip("crowd", 3);
        s.Loop = true;
        _scene.Tick(Dt);
        Assert.True(s.IsPlaying);

        s.SceneObject.SetActive(false);

        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_application_pause_holds_a_playing_source_where_it_is_and_the_resume_carries_on()
    {
        var s = Source(Clip("crowd", 3));
        s.Loop = true;
        s.Play();
        Run(0.5f);

        _scene.SetApplicationPaused(true);
        // Ten ticks pass while the application is paused, and the position must stay at 0.5 s.
        Run(1f);

        Assert.Equal((false, true), (s.IsPlaying, s.IsPaused));
        Assert.Equal(0.5, s.Time, 3);

        _scene.SetApplicationPaused(false);
        Run(0.3f);

        Assert.Equal((true, false), (s.IsPlaying, s.IsPaused));
        // 0.5 s before the pause plus 0.3 s after it; the paused second is not counted. The play
        // count stays 1 because a resume is not a restart.
        Assert.Equal(0.8, s.Time, 3);
        Assert.Equal(1, s.PlayCount);
    }

    [Fact]
    public void The_resume_leaves_stopped_and_deliberately_paused_sources_as_they_were()
    {
        var stopped = Source(Clip("kick", 1));
        var paused = Source(Clip("horn", 2));
        paused.Play();
        Run(0.2f);
        // This pause belongs to the source itself, so the application's resume must not lift it.
        // Only UnPause does, and the position is still 0.2 s.
        paused.Pause();

        _scene.SetApplicationPaused(true);
        _scene.SetApplicationPaused(false);

        Assert.False(stopped.IsPlaying);
        Assert.Equal((false, true), (paused.IsPlaying, paused.IsPaused));
        paused.UnPause();
        Assert.True(paused.IsPlaying);
        Assert.Equal(0.2, paused.Time, 3);
    }

    [Fact]
    public void A_source_told_to_play_during_the_pause_starts_at_the_resume()
    {
        var s = Source(Clip("roar", 2));
        _scene.SetApplicationPaused(true);

        // The request is remembered, not dropped: the source stays silent at time 0 through the
        // paused half second and starts once the application resumes.
        s.Play();
        Run(0.5f);

        Assert.Equal((false, 0.0), (s.IsPlaying, s.Time));
        _scene.SetApplicationPaused(false);
        Run(0.2f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2, s.Time, 3);
    }

    /// <summary>
    /// A source held by the application pause has to be remembered so that the resume can restart
    /// it. That memory must end when the clip is changed during the pause; if it lingered, the
    /// second resume would start a source that was paused on purpose.
    /// </summary>
    [Fact]
    public void A_source_the_pause_let_go_of_and_then_paused_on_purpose_stays_paused_through_the_next_pause()
    {
        var s = Source(Clip("horn", 2));
        s.Play();
        _scene.SetApplicationPaused(true);
        s.Clip = Clip("roar", 2); // lets go of the held horn
        _scene.SetApplicationPaused(false);
        s.Play();
        s.Pause();

        _scene.SetApplicationPaused(true);
        _scene.SetApplicationPaused(false);

        Assert.Equal((false, true), (s.IsPlaying, s.IsPaused));
    }

    [Fact]
    public void Stop_while_paused_forgets_the_place_and_unpause_then_does_nothing()
    {
        var s = Source(Clip("crowd", 2));
        s.Play();
        Run(0.3f);
        _scene.SetApplicationPaused(true);

        // Stop also cancels the hold of the application pause, so neither the resume nor UnPause
        // finds anything to continue, and the time is back at 0.
        s.Stop();
        _scene.SetApplicationPaused(false);
        s.UnPause();

        Assert.Equal((false, false, 0.0), (s.IsPlaying, s.IsPaused, s.Time));
    }
}
