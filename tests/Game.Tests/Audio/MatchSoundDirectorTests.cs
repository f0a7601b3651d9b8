/*
 * Checks how the match's sound director answers its events, using three sources: main for effects,
 * roar for the goal crowd, and ambience. The constructor registers the clips, builds the audio
 * objects and runs one frame, so each test begins with the ambience already fading in. Tests then
 * raise an event, run the scene for some time at 60 frames a second, and read clip, volume and
 * position from the sources. No sound is rendered; where it matters which voices would be heard,
 * the list from AudioOutput.Collect is searched.
 */
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Content;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using Director = RuvevEzarKicking.Kestova.SoundController;

namespace RuvevEzarKicking.Tests.Audio;

public sealed class MatchSoundDirectorTests : IDisposable
{
    private const float Dt = 1 / 60f;
    private readonly Scene _scene = new();
    private readonly AudioSceneObjects _audio;
    private readonly Director _director;

    public MatchSoundDirectorTests()
    {
        AudioResources.Register();
        _audio = AudioSceneBuilder.Build(_scene);
        _director = _audio.Director;
        // This frame counts towards the ambience's opening fade; tests that need full volume first
        // run a whole second.
        _scene.Tick(Dt);
    }

    public void Dispose() => _scene.Dispose();

    private AudioSource Main => _director.audioSource!;
    private AudioSource Roar => _director.additionalAudioSource!;
    private AudioSource Ambience => _director.environmentAudioSource!;

    private void Run(float seconds)
    {
        // Rounding absorbs float error: 0.4 s is meant to be 24 frames, and a quotient a hair
        // above 24 would otherwise add a 25th.
        for (var i = 0; i < Math.Round(seconds / Dt); i++) _scene.Tick(Dt);
    }

    [Fact]
    public void The_builder_loads_all_five_clips_and_starts_the_ambience_looping()
    {
        Assert.Same(_director, Director.Instance);
        Assert.All(new[] { _director.goalPost, _director.goalEffect, _director.goalCrowd, _director.kick, _director.goalMiss }, Assert.NotNull);
        Assert.Equal((true, true, "Sound/Match/crowd_ambience"), (Ambience.IsPlaying, Ambience.Loop, Ambience.Clip?.Name));
        Assert.False(Main.IsPlaying);
    }

    [Fact]
    public void The_ambience_fades_in_from_silence_over_one_second_at_start()
    {
        Run(0.5f - Dt); // the first frame already ran
        // Out-quad is 1 - (1 - t)², so at t = 0.5 the volume is 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, Ambience.Volume, 3); // out-quad at half time

        Run(0.5f);
        Assert.Equal(1f, Ambience.Volume, 4);
    }

    [Fact]
    public void Match_end_fades_the_ambience_to_half_over_half_a_second_and_match_start_back_to_full()
    {
        Run(1f);
        _director.FadeOutEnvironment.Raise();
        Run(0.25f);
        // The same curve going from 1 down to 0.5: three quarters of the way at half time, 1 -
        // 0.75 * 0.5 = 0.625.
        Assert.Equal(0.625f, Ambience.Volume, 2);
        Run(0.25f);
        Assert.Equal(0.5f, Ambience.Volume, 3);

        _director.FadeInEnvironment.Raise();
        Run(0.5f);

        Assert.Equal(1f, Ambience.Volume);
        // Fading moves only the volume. A count above one would mean the ambience had been started
        // again from its beginning.
        Assert.Equal(1, Ambience.PlayCount);
    }

    [Fact]
    public void A_goal_within_a_second_of_the_kick_cuts_the_kick_off_and_plays_effect_and_roar_together()
    {
        _director.Kick.Raise();
        Assert.Equal((true, _director.kick), (Main.IsPlaying, Main.Clip));
        Run(0.4f);

        _director.Goal.Raise();
        Run(0.2f);

        Assert.Same(_director.goalEffect, Main.Clip);
        Assert.Same(_director.goalCrowd, Roar.Clip);
        Assert.True(Main.IsPlaying && Roar.IsPlaying);
        // Equal positions show that both clips were started in the same frame, so horn and roar
        // stay lined up.
        Assert.Equal(Main.Time, Roar.Time, 6);
        Assert.DoesNotContain(AudioOutput.Collect(_scene), v => v.IsPlaying && ReferenceEquals(v.Clip, _director.kick));
    }

    [Theory]
    [InlineData("GoalPost", "Sound/Match/post_clang")]
    [InlineData("GoalMiss", "Sound/Match/miss_groan")]
    [InlineData("GameOverCrowd", "Sound/Match/goal_roar")]
    [InlineData("Kick", "Sound/Match/kick_thump")]
    public void Each_effect_takes_over_the_main_source_without_looping(string request, string clip)
    {
        // Looping is switched on and a goal is already sounding, so the request has to replace the
        // clip and clear the loop flag as well.
        Main.Loop = true;
        _director.Goal.Raise();

        Event(request).Raise();

        Assert.Equal((clip, true, false), (Main.Clip?.Name, Main.IsPlaying, Main.Loop));
    }

    [Fact]
    public void Muted_then_a_match_starts_the_ambience_comes_back_but_effects_stay_silent()
    {
        var icon = _scene.CreateObject("MuteIcon").AddComponent<Image>();
        var (muted, unmuted) = (new Texture(1, 1, name: "muted"), new Texture(1, 1, name: "unmuted"));
        var toggle = _audio.MuteToggle;
        (toggle.muteImage, toggle.muteSprite, toggle.unMuteSprite) = (icon, muted, unmuted);
        Run(1f);

        toggle.OnMuteMusic(true);
        Assert.Same(muted, icon.Sprite);
        Assert.Equal((0f, 0f, 0f), (Main.Volume, Roar.Volume, Ambience.Volume));

        // Muting has set the volumes to zero, and the fade drives the ambience's volume back up to
        // 1 in spite of it. The other two have no fade and stay at zero.
        _director.FadeInEnvironment.Raise();
        Run(0.5f);

        Assert.Equal((0f, 0f, 1f), (Main.Volume, Roar.Volume, Ambience.Volume));
        toggle.OnMuteMusic(false);
        Assert.Same(unmuted, icon.Sprite);
    }

    [Fact]
    public void Unmuting_after_a_match_sets_all_three_to_full_volume()
    {
        Run(1f);
        _audio.MuteToggle.OnMuteMusic(true);
        _director.FadeOutEnvironment.Raise();
        _director.GameOverCrowd.Raise();
        Run(1f);
        // The fade ends at a fixed 0.5 even though it began from the muted zero, so here it raises
        // the volume.
        Assert.Equal(0.5f, Ambience.Volume, 3);

        _audio.MuteToggle.OnMuteMusic(false);

        // Unmuting writes full volume to each source and does not bring back the 0.5 the ambience
        // had reached.
        Assert.Equal((1f, 1f, 1f), (Main.Volume, Roar.Volume, Ambience.Volume));
    }

    [Fact]
    public void The_application_pause_holds_all_three_sources_and_the_resume_carries_them_on()
    {
        Run(1f);
        _director.Goal.Raise();
        Run(0.5f);
        var before = (Main.Time, Roar.Time, Ambience.Time);

        _scene.SetApplicationPaused(true);
        // The scene goes on ticking for two seconds, yet the positions must equal those taken
        // before the pause.
        Run(2f);

        Assert.False(Main.IsPlaying || Roar.IsPlaying || Ambience.IsPlaying);
        Assert.Equal(before, (Main.Time, Roar.Time, Ambience.Time));
        Assert.DoesNotContain(AudioOutput.Collect(_scene), v => v.IsPlaying);

        _scene.SetApplicationPaused(false);
        Run(0.25f);

        Assert.True(Main.IsPlaying && Roar.IsPlaying && Ambience.IsPlaying);
        Assert.Equal((_director.goalEffect, _director.goalCrowd), (Main.Clip, Roar.Clip));
        // Playback goes on from the held position: only the 0.25 s after the resume is added, none
        // of the two paused seconds.
        Assert.Equal(before.Item1 + 0.25, Main.Time, 3);
        Assert.Equal(1f, Ambience.Volume);
    }

    [Fact]
    public void A_second_director_does_not_take_over_the_shared_instance()
    {
        // The new director lives in the same scene and gets a frame to start up, which is its
        // chance to replace the instance.
        var other = _scene.CreateObject("another").AddComponent<Director>();
        _scene.Tick(Dt);

        Assert.Same(_director, Director.Instance);
        Assert.NotSame(other, Director.Instance);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and it is turned into the
    /// director's event here. A name not listed throws, so a typing error fails the test.
    /// </summary>
    private Platform.Events.GameEvent Event(string name) => name switch
    {
        "GoalPost" => _director.GoalPost,
        "GoalMiss" => _director.GoalMiss,
        "GameOverCrowd" => _director.GameOverCrowd,
        "Kick" => _director.Kick,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}
