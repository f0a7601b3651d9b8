using System.Reflection;
using System.Security.Cryptography;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Replay;

/// <summary>
/// Names the simulation a recording belongs to: the game's version and a digest of the assemblies
/// that decide a match (the game, its engine layer and the shared contract). A recording plays back
/// the same only on the build that made it.
/// </summary>
public static class BuildId
{
    private static readonly Lazy<string> Value = new(Compute);

    public static string Current => Value.Value;

    private static string Compute()
    {
        var game = typeof(BuildId).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? game.GetName().Version?.ToString() ?? "0";
        // the version may carry a source revision after '+'; the digest stands for it
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0) version = version[..plus];
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in new[] { game, typeof(Scene).Assembly, typeof(Contract.ScoreSigning).Assembly })
            hash.AppendData(ImageOf(assembly));
        return version + "+" + Convert.ToHexStringLower(hash.GetHashAndReset())[..32];
    }

    private static byte[] ImageOf(Assembly assembly)
    {
        var path = assembly.Location;
        if (!string.IsNullOrEmpty(path) && File.Exists(path)) return File.ReadAllBytes(path);
        // a single-file build has no file per assembly: its module's identity stands in
        return assembly.ManifestModule.ModuleVersionId.ToByteArray();
    }
}
