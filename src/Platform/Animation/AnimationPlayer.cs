using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Animation;

/// <summary>
/// The legacy animation player: a list of named clips, a current clip, play and stop. Each clip
/// plays once and the player returns to rest. Time runs on game time, from the frame after
/// <see cref="Play()"/>. The drawing side reads <see cref="CurrentPose"/> and applies it on top of the
/// object's own transform.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private List<AnimationClip> _clips = new();
    private AnimationClip? _clip;
    private int _playFrame = -1;

    /// <summary>The clip <see cref="Play()"/> plays. Setting it does not add it to the list.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    public IReadOnlyList<AnimationClip> Clips => _clips;
    public int GetClipCount() => _clips.Count;

    /// <summary>Plays <see cref="Clip"/> when enabled.</summary>
    public bool PlayAutomatically { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The clip now playing, or the last one played.</summary>
    public AnimationClip? Current { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; private set; }

    public float NormalizedTime => Current is null ? 0f : Time / Current.Length;

    /// <summary>The offset to draw this frame; at rest when nothing plays.</summary>
    public Pose CurrentPose => IsPlaying && Current is not null ? Current.Sample(Time) : Pose.Rest;

    /// <summary>Adds a clip; one with the same name replaces the earlier one in place.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var i = _clips.FindIndex(c => c.Name == clip.Name);
        if (i >= 0) _clips[i] = clip;
        else _clips.Add(clip);
        _clip ??= clip;
    }

    public AnimationClip? GetClip(string name) => _clips.Find(c => c.Name == name);

    /// <summary>Plays <see cref="Clip"/> from its start; false when there is none.</summary>
    public bool Play() => _clip is not null && Start(_clip);

    /// <summary>Plays the listed clip of that name from its start; false (and nothing changes) when there is none.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        return clip is not null && Start(clip);
    }

    public bool Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Start(clip);
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    private bool Start(AnimationClip clip)
    {
        Current = clip;
        Time = 0f;
        IsPlaying = true;
        _playFrame = SceneObject is null ? -1 : Clock.FrameCount;
        return true;
    }

    protected internal override void OnEnable()
    {
        if (PlayAutomatically) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (!IsPlaying || Current is null || Clock.FrameCount == _playFrame) return;
        Time += Clock.DeltaTime;
        if (Time >= Current.Length) Stop();
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (AnimationPlayer)base.CloneForInstantiate();
        copy._clips = new List<AnimationClip>(_clips);
        copy.IsPlaying = false;
        copy.Time = 0f;
        return copy;
    }
}
