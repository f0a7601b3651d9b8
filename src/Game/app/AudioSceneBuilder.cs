using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Content;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.App;

/// <summary>
/// Builds the sound side of the scene: the named-sound controller, the match sound director with
/// its three sources and five clips, and the mute toggle. Built-in resources must be registered first.
/// </summary>
public static class AudioSceneBuilder
{
    public static AudioSceneObjects Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        var sounds = scene.CreateObject("SoundController").AddComponent<SoundController>();

        // Settings go in before the components attach, so this also works in a scene already running.
        var directorObject = scene.CreateObject("MatchSound");
        var director = directorObject.AddComponent(new Kestova.SoundController
        {
            audioSource = Source(scene, directorObject, "Effects", null, loop: false, playOnAwake: false),
            additionalAudioSource = Source(scene, directorObject, "CrowdRoar", null, loop: false, playOnAwake: false),
            // The scene starts the ambience; the director only ever changes its volume.
            environmentAudioSource = Source(scene, directorObject, "CrowdAmbience", Match("crowd_ambience"), loop: true, playOnAwake: true),
            goalPost = Match("post_clang"),
            goalEffect = Match("goal_horn"),
            goalCrowd = Match("goal_roar"),
            kick = Match("kick_thump"),
            goalMiss = Match("miss_groan"),
        });

        var toggle = scene.CreateObject("SoundToggle").AddComponent<SoundUI>();

        return new AudioSceneObjects(sounds, director, toggle);
    }

    private static AudioClip? Match(string name) => Resources.LoadAudioClip(AudioResources.MatchFolder + name);

    private static AudioSource Source(Scene scene, SceneObject parent, string name, AudioClip? clip, bool loop, bool playOnAwake)
    {
        return scene.CreateObject(name, parent.Transform).AddComponent(new AudioSource
        {
            Clip = clip,
            Loop = loop,
            PlayOnAwake = playOnAwake,
            SpatialBlend = 0f,
        });
    }
}
