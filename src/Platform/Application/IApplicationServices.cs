namespace RuvevEzarKicking.Platform.Application;

/// <summary>What the host program does for the game: open a web address, quit, load a scene by name.</summary>
public interface IApplicationServices
{
    void OpenUrl(string address);
    void Quit();
    void LoadScene(string sceneName);
}
