using System.Collections;
using RuvevEzarKicking.Platform.Animation;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking.Audio;

/// <summary>
/// Brings the spectators (the children of this object) to life: shuffles their seats once, then
/// each one plays short clips from <see cref="animations"/> at random moments; an applause makes
/// everyone play at once, twice.
/// </summary>
public class AudienceManager : Component
{
    // The idle loop plays entries 0, 1 and 5.
    public const int MinimumClips = 6;

    public GameEvent Applause = new();
    public List<AnimationClip> animations = new();

    private bool _enabledOnce;

    // The crowd draws from a generator of its own, seeded from the game's, so that its moments
    // never shift the draws that place the ball and set the wind: a match replays from its input.
    private RandomGenerator? _random;
    private RandomGenerator Random => _random ??= new RandomGenerator(GameRandom.Range(int.MinValue, int.MaxValue));

    // Every spectator waits between clips; the waits are immutable, so one per length serves them all.
    private readonly Dictionary<float, WaitSeconds> _waits = new();

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        _ = Random;

        var children = Spectators();
        for (var i = 0; i < children.Count; i++)
        {
            var j = Random.Range(0, children.Count);
            (children[i].LocalPosition, children[j].LocalPosition) = (children[j].LocalPosition, children[i].LocalPosition);
            StartIdle(children[i]);
        }
        Applause += OnApplause;
    }

    public void OnApplause()
    {
        StopAllTasks();
        StartTask(ApplauseTask());
    }

    private IEnumerator ApplauseTask()
    {
        var children = Spectators();
        for (var beat = 0; beat < 2; beat++)
        {
            foreach (var child in children)
            {
                var player = child.SceneObject.GetComponent<AnimationPlayer>();
                if (player is null) continue;
                player.Stop();
                var k = Random.Range(0, player.GetClipCount() - 1);
                if (k >= animations.Count)
                {
                    Log.Error($"AudienceManager: {child.SceneObject.Name} asks for clip {k} but only {animations.Count} are set");
                    continue;
                }
                player.Clip = animations[k];
                player.Play();
            }
            var first = children.Count > 0 ? children[0].SceneObject.GetComponent<AnimationPlayer>()?.Clip : null;
            yield return new WaitSeconds(first?.Length ?? 0f);
        }
        foreach (var child in children) StartIdle(child);
    }

    private IEnumerator IdleLoop(AnimationPlayer player)
    {
        while (true)
        {
            var clip = Random.Range(0, 2) == 0 ? animations[5] : animations[Random.Range(0, 2)];
            yield return Wait(Random.Range(0, 3));
            player.Clip = clip;
            player.Play();
            yield return Wait(clip.Length);
        }
    }

    private WaitSeconds Wait(float seconds)
    {
        if (!_waits.TryGetValue(seconds, out var wait)) _waits[seconds] = wait = new WaitSeconds(seconds);
        return wait;
    }

    private void StartIdle(Transform child)
    {
        var player = child.SceneObject.GetComponent<AnimationPlayer>();
        if (player is null) return;
        if (animations.Count < MinimumClips)
        {
            Log.Error($"AudienceManager: the idle loop needs at least {MinimumClips} animations, {animations.Count} are set");
            return;
        }
        StartTask(IdleLoop(player));
    }

    private List<Transform> Spectators() => Transform.Children.ToList();
}
