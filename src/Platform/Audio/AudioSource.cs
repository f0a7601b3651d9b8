using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Audio;

/// <summary>
/// Plays one clip at a time. The state lives here, headless: what plays, where it is, how loud, so
/// the game runs (and tests can look) without a sound device. A registered <see cref="IAudioOutput"/>
/// makes it audible by following this state each frame.
/// </summary>
/// <remarks>
/// The play position advances on real (unscaled) time, as a sound card does: slow motion does not
/// slow the sound down. It advances from the frame after <see cref="Play"/>, by each frame's real delta.
/// While the application is paused every source holds where it is, as the engine's sound does, and
/// carries on at the resume; one told to play during the pause starts at the resume.
/// </remarks>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _spatialBlend;
    private int _playFrame = -1;
    private bool _heldByApplication;

    /// <summary>Changing the clip stops the source, as the engine does.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            IsPlaying = false;
            IsPaused = false;
            _heldByApplication = false;
            Time = 0;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A muted source keeps playing, silently; its volume is left alone.</summary>
    public bool Mute { get; set; }

    /// <summary>0 is flat two-dimensional sound, 1 is fully placed at the object's position.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays the clip whenever the component is enabled (scene load included).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>Halted by <see cref="Pause"/> (or the application pause): not playing, but keeping its place.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Play position in seconds within the clip.</summary>
    public double Time { get; private set; }

    /// <summary>
    /// Goes up by one at every <see cref="Play"/>, so an output can tell a restart from a sound that
    /// simply keeps playing.
    /// </summary>
    public int PlayCount { get; private set; }

    /// <summary>The volume an output should use: zero when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume;

    /// <summary>Starts the clip from the beginning, cutting off whatever this source was playing.</summary>
    public void Play()
    {
        PlayCount++;
        Time = 0;
        IsPlaying = _clip is { Frames: > 0 };
        IsPaused = false;
        _heldByApplication = false;
        _playFrame = SceneObject is null ? -1 : Clock.FrameCount;
        if (IsPlaying && SceneObject is not null && Scene.IsApplicationPaused) HoldForApplication();
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _heldByApplication = false;
        Time = 0;
    }

    /// <summary>Halts a playing clip where it is.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Carries on a paused clip from where it was halted; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        _heldByApplication = false;
        IsPlaying = _clip is { Frames: > 0 };
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (IsPlaying) HoldForApplication();
        }
        else if (_heldByApplication)
        {
            UnPause();
        }
    }

    // Only what the application pause halted is carried on at the resume; a source paused on purpose stays paused.
    private void HoldForApplication()
    {
        Pause();
        _heldByApplication = true;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (!IsPlaying || _clip is null || Clock.FrameCount == _playFrame) return;
        Time += Clock.UnscaledDeltaTime;
        var length = _clip.Length;
        if (Time < length) return;
        if (Loop) Time %= length;
        else Stop();
    }

    public override string ToString() => $"AudioSource on {SceneObject?.Name} ({_clip?.Name ?? "no clip"}{(IsPlaying ? ", playing" : "")})";
}
