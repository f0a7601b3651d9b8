using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kestova;

/// <summary>
/// The match's sound director. Other parts raise its events; it plays effects on the main source
/// (each one cutting off the last), the goal's crowd roar on the additional source, and fades the
/// crowd ambience.
/// </summary>
public class SoundController : Component
{
    private const float FadeSeconds = 0.5f;
    private const float StartFadeSeconds = 1f;
    private const float BetweenMatchesVolume = 0.5f;

    private static readonly SceneSlot<SoundController> InstanceSlot = new("SoundController.Instance");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static SoundController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public GameEvent GoalPost = new();
    public GameEvent Goal = new();
    public GameEvent Kick = new();
    public GameEvent GoalMiss = new();
    public GameEvent GameOverCrowd = new();
    public GameEvent FadeOutEnvironment = new();
    public GameEvent FadeInEnvironment = new();

    public AudioSource? audioSource;
    public AudioSource? environmentAudioSource;
    public AudioSource? additionalAudioSource;

    public AudioClip? goalPost;
    public AudioClip? goalEffect;
    public AudioClip? goalCrowd;
    public AudioClip? kick;
    public AudioClip? goalMiss;

    private bool _subscribed;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        GoalPost += OnGoalPost;
        Goal += OnGoal;
        Kick += OnKick;
        GoalMiss += OnGoalMiss;
        FadeInEnvironment += OnFadeInEnvironment;
        FadeOutEnvironment += OnFadeOutEnvironment;
        GameOverCrowd += OnGameOverCrowd;

        if (environmentAudioSource is not null)
        {
            environmentAudioSource.Volume = 0f;
            FadeEnvironment(1f, StartFadeSeconds);
        }
    }

    /// <summary>All three sources to volume 0 when muted, otherwise to 1.</summary>
    public void OnMuteSound(bool isMuted)
    {
        var volume = isMuted ? 0f : 1f;
        if (audioSource is not null) audioSource.Volume = volume;
        if (environmentAudioSource is not null) environmentAudioSource.Volume = volume;
        if (additionalAudioSource is not null) additionalAudioSource.Volume = volume;
    }

    private void OnGoalPost() => PlayMain(goalPost);

    private void OnGoal()
    {
        if (audioSource is not null)
        {
            audioSource.Loop = false;
            audioSource.Clip = goalEffect;
        }
        if (additionalAudioSource is not null) additionalAudioSource.Clip = goalCrowd;
        audioSource?.Play();
        additionalAudioSource?.Play();
    }

    private void OnKick() => PlayMain(kick);

    private void OnGoalMiss() => PlayMain(goalMiss);

    private void OnGameOverCrowd() => PlayMain(goalCrowd);

    private void OnFadeInEnvironment() => FadeEnvironment(1f, FadeSeconds);

    private void OnFadeOutEnvironment() => FadeEnvironment(BetweenMatchesVolume, FadeSeconds);

    private void PlayMain(AudioClip? clip)
    {
        if (audioSource is null) return;
        audioSource.Loop = false;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    // A new fade does not cancel a running one: both run to their end, the later one applied last.
    private void FadeEnvironment(float volume, float seconds)
    {
        var source = environmentAudioSource;
        if (source is null) return;
        Scene.Tweens.To(() => source.Volume, v => source.Volume = v, volume, seconds, source);
    }
}
