/*
 * Plays effects and background themes through child sound objects, held by name in two
 * dictionaries so that a repeated sound reuses its source. Both play methods create or revive an
 * object, start it and finish with recheckAllSound, which copies the music and effects switches
 * onto the sources as mute flags. Setting either switch runs the same re-check. An application
 * pause saves both switches and turns them off, and resuming puts the saved values back.
 */
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Content;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Audio;

/// <summary>
/// Plays named sounds, one sound object (a child with its own audio source) per name, created on
/// first use. Two switches, music and effects, mute every source it has made.
/// </summary>
public class SoundController : Component
{
    private static readonly SceneSlot<SoundController> ShareSlot = new("SoundController.share");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static SoundController? share { get => ShareSlot.Value; set => ShareSlot.Value = value; }

    /// <summary>Raised at every re-check with (music on, effects on).</summary>
    private static readonly SceneSlot<GameEvent<bool, bool>> EventRecheckAllSoundSlot = new("SoundController.EventRecheckAllSound", static () => new GameEvent<bool, bool>((_, _) => { }));
    public static GameEvent<bool, bool> EventRecheckAllSound => EventRecheckAllSoundSlot.Required;

    public Dictionary<SOUND_NAME, SceneObject> soundBG = new();
    public Dictionary<SOUND_NAME, SceneObject> soundSFX = new();
    /// <summary>
    /// The theme last started; None until there has been one.
    /// </summary>
    public SOUND_NAME currentThemeSound = SOUND_NAME.None;

    private bool isSFXOn = true;
    private bool isBGMusicOn = true;
    public bool _backUpStateSFX = true;
    public bool _backUpStateBG = true;
    private bool _enabledOnce;

    public bool IsSFXOn
    {
        get => isSFXOn;
        // Re-checks even when the value is unchanged, so listeners of the event hear about each
        // assignment.
        set { isSFXOn = value; recheckAllSound(); }
    }

    public bool IsBGMusicOn
    {
        get => isBGMusicOn;
        set { isBGMusicOn = value; recheckAllSound(); }
    }

    protected override void Awake()
    {
        // The instance that wakes last becomes the shared one.
        share = this;
        soundBG = new Dictionary<SOUND_NAME, SceneObject>();
        soundSFX = new Dictionary<SOUND_NAME, SceneObject>();
        currentThemeSound = SOUND_NAME.None;
        _backUpStateSFX = true;
        _backUpStateBG = true;
    }

    protected override void OnEnable()
    {
        // Only the first enable copies the switches; a later one, during a temporary mute, would
        // otherwise save false as the state to restore.
        if (_enabledOnce) return;
        _enabledOnce = true;
        _backUpStateSFX = isSFXOn;
        _backUpStateBG = isBGMusicOn;
    }

    /// <summary>The clip at the name's resource path, or null when there is none.</summary>
    public static AudioClip? getSound(SOUND_NAME name)
    {
        var path = SoundPaths.Of(name);
        // An empty path means the name has no clip, so nothing is loaded.
        return path.Length == 0 ? null : Resources.LoadAudioClip(path);
    }

    public SceneObject playSoundSFX(SOUND_NAME name)
    {
        if (soundSFX.TryGetValue(name, out var existing))
        {
            if (!existing.IsDestroyed)
            {
                existing.GetComponent<AudioSource>()?.Play();
                recheckAllSound();
                return existing;
            }
            // The object was destroyed elsewhere, so its stale entry goes and a new one is built
            // below.
            soundSFX.Remove(name);
        }

        var obj = CreateSoundObject(name);
        var source = obj.GetComponent<AudioSource>()!;
        source.Clip = getSound(name);
        source.Loop = false;
        soundSFX[name] = obj;
        source.SpatialBlend = 0f;
        source.Play();
        // A new source knows nothing of the switches; this mutes it if effects are off. It must
        // follow the dictionary entry, because only listed objects are visited.
        recheckAllSound();
        return obj;
    }

    public SceneObject? playSoundBackGround(SOUND_NAME name)
    {
        // Asking for the current theme leaves it playing without a restart, and the caller gets
        // null instead of the object.
        if (name == currentThemeSound) return null;

        SceneObject? theme = null;
        if (soundBG.TryGetValue(name, out var existing))
        {
            if (!existing.IsDestroyed)
            {
                theme = existing;
                var source = existing.GetComponent<AudioSource>();
                if (source is not null)
                {
                    source.Play();
                    source.Volume = 1f;
                }
            }
            else soundBG.Remove(name);
        }

        if (theme is null)
        {
            theme = CreateSoundObject(name);
            soundBG[name] = theme;
            var source = theme.GetComponent<AudioSource>()!;
            source.Clip = getSound(name);
            source.Loop = true;
            source.SpatialBlend = 0f;
            source.Volume = 1f;
            source.Play();
        }

        // currentThemeSound still holds the old name here, which is why it is reassigned only
        // afterwards. Going from BG_Menu to BG_Crowd starts BG_Crowd, then stops BG_Menu, whose
        // object stays listed for reuse. On the first theme the old name is None and nothing is
        // stopped.
        if (currentThemeSound != SOUND_NAME.None && soundBG.TryGetValue(currentThemeSound, out var previous))
        {
            if (!previous.IsDestroyed) previous.GetComponent<AudioSource>()?.Stop();
            else soundBG.Remove(currentThemeSound);
        }

        currentThemeSound = name;
        recheckAllSound();
        return theme;
    }

    public void turnOffSoundTemporary()
    {
        // Saved before the setters below overwrite both switches. With music on and effects off,
        // the saved pair is effects false and music true, and recoverSoundState brings back
        // exactly that.
        _backUpStateSFX = isSFXOn;
        _backUpStateBG = isBGMusicOn;
        IsSFXOn = false;
        IsBGMusicOn = false;
    }

    public void recoverSoundState()
    {
        // Overwrites whatever the switches were set to since they were saved.
        IsSFXOn = _backUpStateSFX;
        IsBGMusicOn = _backUpStateBG;
    }

    /// <summary>Forgets every sound object; the objects themselves stay in the scene.</summary>
    public void clearAll()
    {
        // Objects dropped here no longer follow the switches, since the re-check visits only
        // listed ones; currentThemeSound keeps its value.
        soundBG.Clear();
        soundSFX.Clear();
    }

    public void onClick_Button() => share?.playSoundSFX(SOUND_NAME.Button);

    public void recheckAllSound()
    {
        // Listeners are told before the sources change. Mute is the inverse of a switch, so a
        // muted source is silenced rather than stopped, and destroyed objects are passed over.
        EventRecheckAllSound.Raise(isBGMusicOn, isSFXOn);
        foreach (var obj in soundBG.Values)
            if (!obj.IsDestroyed && obj.GetComponent<AudioSource>() is { } s) s.Mute = !isBGMusicOn;
        foreach (var obj in soundSFX.Values)
            if (!obj.IsDestroyed && obj.GetComponent<AudioSource>() is { } s) s.Mute = !isSFXOn;
    }

    public override void OnApplicationPause(bool paused)
    {
        Log.Info("Pause : " + (paused ? "True" : "False"));
        if (paused) turnOffSoundTemporary();
        else recoverSoundState();
    }

    private SceneObject CreateSoundObject(SOUND_NAME name)
    {
        var obj = Scene.CreateObject(name.ToString(), Transform);
        var source = obj.AddComponent<AudioSource>();
        // Both callers start the source themselves, once its clip and loop setting are in place.
        source.PlayOnAwake = false;
        return obj;
    }
}
