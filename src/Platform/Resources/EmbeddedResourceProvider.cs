using System.Reflection;

namespace RuvevEzarKicking.Platform.Content;

/// <summary>
/// Serves manifest resources of an assembly whose names start with a prefix: with the prefix
/// "Resources/", the resource "Resources/Sound/shoot.wav" is the file "Sound/shoot.wav".
/// Backslashes in manifest names (from builds on Windows) are read as '/'.
/// </summary>
public sealed class EmbeddedResourceProvider : IResourceProvider
{
    private readonly Assembly _assembly;
    private readonly Dictionary<string, string> _manifestNames = new(StringComparer.Ordinal);

    public EmbeddedResourceProvider(Assembly assembly, string prefix)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(prefix);
        _assembly = assembly;
        prefix = prefix.Replace('\\', '/');
        foreach (var manifestName in assembly.GetManifestResourceNames())
        {
            var normalised = manifestName.Replace('\\', '/');
            if (normalised.StartsWith(prefix, StringComparison.Ordinal))
                _manifestNames[normalised[prefix.Length..]] = manifestName;
        }
    }

    /// <summary>Every file this provider serves.</summary>
    public IReadOnlyCollection<string> FileNames => _manifestNames.Keys;

    public Stream? Open(string fileName) =>
        _manifestNames.TryGetValue(fileName, out var manifestName) ? _assembly.GetManifestResourceStream(manifestName) : null;

    public override string ToString() => $"embedded resources of {_assembly.GetName().Name}";
}
