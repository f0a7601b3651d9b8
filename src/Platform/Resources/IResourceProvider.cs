namespace RuvevEzarKicking.Platform.Content;

/// <summary>A source of built-in files addressed by relative path with '/' separators ("Sound/shoot.wav").</summary>
public interface IResourceProvider
{
    /// <summary>Opens the file for reading, or returns null when this provider does not have it.</summary>
    Stream? Open(string fileName);
}
