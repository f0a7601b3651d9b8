using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Platform.Content;

/// <summary>
/// Built-in resources loaded by path without extension ("Sound/shoot"). Providers registered later
/// are asked first, so a host or a test can override single files; registering one again changes
/// nothing. Results, misses included, are cached per path until the next registration. The files
/// are the program's own, so every game in the process shares them.
/// </summary>
public static class Resources
{
    private static readonly string[] AudioExtensions = [".wav"];
    private static readonly object Gate = new();
    private static readonly List<IResourceProvider> Providers = new();
    private static readonly Dictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);

    public static void Register(IResourceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        lock (Gate)
        {
            if (Providers.Contains(provider)) return;
            Providers.Insert(0, provider);
            Clips.Clear();
        }
    }

    /// <summary>Forgets every provider and cached clip.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Providers.Clear();
            Clips.Clear();
        }
    }

    /// <summary>The clip at <paramref name="path"/>, or null (logged once) when it is missing or unreadable.</summary>
    public static AudioClip? LoadAudioClip(string? path)
    {
        path ??= "";
        lock (Gate)
        {
            if (Clips.TryGetValue(path, out var cached)) return cached;
            var clip = path.Length == 0 ? null : FindAudioClip(path);
            if (clip is null && path.Length == 0) Log.Warning("Resources: no audio clip for an empty path");
            Clips[path] = clip;
            return clip;
        }
    }

    private static AudioClip? FindAudioClip(string path)
    {
        foreach (var provider in Providers)
        foreach (var extension in AudioExtensions)
        {
            byte[] bytes;
            try
            {
                using var stream = provider.Open(path + extension);
                if (stream is null) continue;
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                bytes = buffer.ToArray();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Resources: audio clip \"{path}\" could not be read: {e.Message}");
                return null;
            }
            try
            {
                return WavDecoder.Decode(path, bytes);
            }
            catch (InvalidDataException e)
            {
                Log.Warning($"Resources: audio clip \"{path}\" could not be decoded: {e.Message}");
                return null;
            }
        }
        Log.Warning($"Resources: audio clip \"{path}\" not found");
        return null;
    }
}
