/*
 * Checks the controller that plays named effects and background themes, each as a child object
 * with its own audio source. A fresh controller is added to an empty scene and given one frame for
 * every test. The controller keeps the objects in two dictionaries, one for effects and one for
 * themes, and reuses them when a name is asked for again. Two switches, for music and for effects,
 * mute the sources, and each recheck is announced through a static event that is shared by the
 * whole process.
 */
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Content;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Audio;

public sealed class SoundControllerTests : IDisposable
{
    private const float Dt = 1 / 60f;
    private readonly Scene _scene = new();
    private readonly SoundController _sounds;

    public SoundControllerTests()
    {
        AudioResources.Register();
        _sounds = _scene.CreateObject("Sounds").AddComponent<SoundController>();
        _scene.Tick(Dt);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A null object or a missing source fails the assertion here, so callers can read the result
    /// without checking it.
    /// </summary>
    private static AudioSource SourceOf(SceneObject? obj) => Assert.IsType<AudioSource>(obj?.GetComponent<AudioSource>());

    private void Run(float seconds)
    {
        for (var i = 0; i < Math.Round(seconds / Dt); i++) _scene.Tick(Dt);
    }

    [Fact]
    public void An_effect_played_twice_is_one_object_restarted()
    {
        var first = _sounds.playSoundSFX(SOUND_NAME.Ball_Hit_Bar);
        Run(0.1f);
        // Shows that the first playback had moved on, so the position of zero found later can only
        // come from a restart.
        Assert.True(SourceOf(first).Time > 0.05);

        var second = _sounds.playSoundSFX(SOUND_NAME.Ball_Hit_Bar);

        Assert.Same(first, second);
        var only = Assert.Single(_sounds.Transform.Children);
        Assert.Equal("Ball_Hit_Bar", only.SceneObject.Name);
        var source = SourceOf(second);
        // No frame runs between the second call and this check, so the restart happens within the
        // call. A play count of 2 on one source rules out a second source.
        Assert.Equal((true, 0.0, 2, false, 0f), (source.IsPlaying, source.Time, source.PlayCount, source.Loop, source.SpatialBlend));
        Assert.Equal("Sound/ball_hit_bar", source.Clip?.Name);
    }

    [Fact]
    public void A_theme_requested_twice_changes_nothing_the_second_time()
    {
        var theme = _sounds.playSoundBackGround(SOUND_NAME.BG_Menu);
        var source = SourceOf(theme);
        Assert.Equal((true, true, 1f), (source.IsPlaying, source.Loop, source.Volume));

        // Null is the answer when the requested theme is already the current one; callers must not
        // take it for a failed load.
        Assert.Null(_sounds.playSoundBackGround(SOUND_NAME.BG_Menu));

        Assert.Equal(1, source.PlayCount);
        Assert.Single(_sounds.soundBG);
    }

    [Fact]
    public void Menu_then_crowd_then_menu_again_reuses_the_stopped_menu_source()
    {
        var menu = _sounds.playSoundBackGround(SOUND_NAME.BG_Menu);
        var crowd = _sounds.playSoundBackGround(SOUND_NAME.BG_Crowd);

        Assert.False(SourceOf(menu).IsPlaying);
        Assert.True(SourceOf(crowd).IsPlaying);
        Assert.Same(menu, _sounds.soundBG[SOUND_NAME.BG_Menu]);
        Assert.Equal(SOUND_NAME.BG_Crowd, _sounds.currentThemeSound);

        // Lowered by hand so that the check below can tell whether a theme taken up again is put
        // back to full volume.
        SourceOf(menu).Volume = 0.2f;
        var again = _sounds.playSoundBackGround(SOUND_NAME.BG_Menu);

        Assert.Same(menu, again);
        Assert.Equal((true, 1f), (SourceOf(menu).IsPlaying, SourceOf(menu).Volume));
        Assert.False(SourceOf(crowd).IsPlaying);
        Assert.Equal(2, _sounds.Transform.ChildCount);
    }

    [Fact]
    public void With_effects_off_a_button_sound_is_created_muted_and_music_is_untouched()
    {
        var theme = _sounds.playSoundBackGround(SOUND_NAME.BG_Menu1);
        _sounds.IsSFXOn = false;

        var button = SourceOf(_sounds.playSoundSFX(SOUND_NAME.Button));

        Assert.True(button.IsPlaying);
        // The switch acts through the mute flag: the effect plays on unheard at full volume, and
        // can be heard again without being restarted.
        Assert.True(button.Mute);
        Assert.Equal(1f, button.Volume);
        Assert.False(SourceOf(theme).Mute);
    }

    [Fact]
    public void Pause_silences_everything_and_resume_brings_back_the_switches_of_before()
    {
        var log = new CapturingLogSink();
        _scene.Context.Log.AddSink(log);
        var music = SourceOf(_sounds.playSoundBackGround(SOUND_NAME.BG_Crowd));
        var effect = SourceOf(_sounds.playSoundSFX(SOUND_NAME.Whistle));
        // Makes the two switches differ before the pause. A resume that simply turned both on
        // would pass if they were equal, but fails here.
        _sounds.IsBGMusicOn = false;

        _scene.SetApplicationPaused(true);
        Assert.Equal((false, false), (_sounds.IsBGMusicOn, _sounds.IsSFXOn));
        Assert.Equal((true, true), (music.Mute, effect.Mute));

        _scene.SetApplicationPaused(false);
        Assert.Equal((false, true), (_sounds.IsBGMusicOn, _sounds.IsSFXOn));
        Assert.Equal((true, false), (music.Mute, effect.Mute));
        Assert.True(log.Contains("Pause : True"));
        Assert.True(log.Contains("Pause : False"));
    }

    [Fact]
    public void Two_turn_offs_in_a_row_leave_the_sound_off_after_recovery()
    {
        _sounds.turnOffSoundTemporary();
        // This call finds both switches already off and that is the state it keeps, so one
        // recovery brings back off and not the on from before the first call. Calls must be paired
        // for the sound to return.
        _sounds.turnOffSoundTemporary();

        _sounds.recoverSoundState();

        Assert.Equal((false, false), (_sounds.IsBGMusicOn, _sounds.IsSFXOn));
    }

    [Fact]
    public void Every_recheck_reports_music_then_effects()
    {
        var seen = new List<(bool Music, bool Effects)>();
        Action<bool, bool> spy = (m, e) => seen.Add((m, e));
        // The event is static, so a handler left behind by another controller would show up in
        // this count.
        Assert.Equal(1, SoundController.EventRecheckAllSound.HandlerCount);
        SoundController.EventRecheckAllSound.Add(spy);
        try
        {
            _sounds.IsSFXOn = false;
            _sounds.IsBGMusicOn = false;
            _sounds.playSoundSFX(SOUND_NAME.Shoot);
        }
        finally { SoundController.EventRecheckAllSound.Remove(spy); }

        // Turning effects off gives (true, false), turning music off gives (false, false), and
        // playing a sound raises the event once more with the switches unchanged.
        Assert.Equal(new[] { (true, false), (false, false), (false, false) }, seen);
    }

    [Fact]
    public void A_destroyed_sound_object_is_dropped_and_made_again()
    {
        var first = _sounds.playSoundSFX(SOUND_NAME.Crowd_Out);
        // The dictionary still holds this object under its name when the sound is asked for again,
        // so the controller has to notice that it is gone.
        _scene.Destroy(first);
        _scene.Tick(Dt);

        var second = _sounds.playSoundSFX(SOUND_NAME.Crowd_Out);

        Assert.NotSame(first, second);
        Assert.Same(second, _sounds.soundSFX[SOUND_NAME.Crowd_Out]);
        Assert.True(SourceOf(second).IsPlaying);
    }

    [Fact]
    public void A_button_click_plays_the_button_effect_through_the_shared_instance()
    {
        Assert.Same(_sounds, SoundController.share);

        _sounds.onClick_Button();

        Assert.True(SourceOf(_sounds.soundSFX[SOUND_NAME.Button]).IsPlaying);
    }

    [Fact]
    public void A_name_without_a_resource_makes_a_source_that_plays_nothing()
    {
        // A name with no clip still gets an object and a source, so callers receive no null; the
        // source just has nothing to play.
        var source = SourceOf(_sounds.playSoundSFX(SOUND_NAME.None));
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Clearing_forgets_the_objects_but_leaves_them_in_the_scene()
    {
        _sounds.playSoundSFX(SOUND_NAME.Shoot);
        _sounds.playSoundBackGround(SOUND_NAME.BG_Menu);

        _sounds.clearAll();

        Assert.Empty(_sounds.soundSFX);
        Assert.Empty(_sounds.soundBG);
        // The effect and the theme are still children of the controller: clearing empties the
        // dictionaries and destroys nothing.
        Assert.Equal(2, _sounds.Transform.ChildCount);
    }

    /// <summary>
    /// Built from the enum, so a new name is tested without a change here. None is left out because
    /// it has no clip.
    /// </summary>
    public static TheoryData<SOUND_NAME> Named() => new(Enum.GetValues<SOUND_NAME>().Where(n => n != SOUND_NAME.None));

    [Theory]
    [MemberData(nameof(Named))]
    public void Every_named_sound_loads_an_audible_clip_of_plausible_length(SOUND_NAME name)
    {
        var clip = SoundController.getSound(name);

        Assert.NotNull(clip);
        // A clip carries its resource path as its name, which shows that the right file was loaded
        // for the enum value.
        Assert.Equal(SoundPaths.Of(name), clip.Name);
        Assert.InRange(clip.Length, 0.05, 60);
        var peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.True(peak > 0.05f, $"{name} is silent");
    }
}
