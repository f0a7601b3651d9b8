using RuvevEzarKicking.Platform.Application;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Session;

/// <summary>Replaces the running scene by the scene of the given name; controls in a scene call it.</summary>
public sealed class LoadScene : Component
{
    public void LoadSceneName(string sceneName) => Context.Application.LoadScene(sceneName);
}
