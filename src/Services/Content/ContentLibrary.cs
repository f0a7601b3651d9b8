using System.Security.Cryptography;

namespace RuvevEzarKicking.Services.Content;

/// <summary>
/// The files shipped inside this assembly (pictures, the bonus feed, the rules page), looked up by
/// name only, so no request can reach the file system.
/// </summary>
internal sealed class ContentLibrary
{
    private const string Prefix = "Content/";

    private readonly Dictionary<string, byte[]> _files;

    private ContentLibrary(Dictionary<string, byte[]> files)
    {
        _files = files;
        // hashed once, as the services' start loads the library beside the host's building
        PictureTag = HashPictures();
    }

    public static ContentLibrary LoadEmbedded()
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var assembly = typeof(ContentLibrary).Assembly;
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(Prefix, StringComparison.Ordinal))
                continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            files[name[Prefix.Length..].Replace('\\', '/')] = copy.ToArray();
        }
        return new ContentLibrary(files);
    }

    public IEnumerable<string> Names => _files.Keys;

    public byte[]? Find(string name) => _files.GetValueOrDefault(name);

    /// <summary>A tag that changes whenever any picture changes.</summary>
    public string PictureTag { get; }

    private string HashPictures()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in _files.Keys.Where(n => n.StartsWith("pictures/", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
            hash.AppendData(_files[name]);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    public static string ContentTypeOf(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".xml" => "application/xml; charset=utf-8",
        ".html" => "text/html; charset=utf-8",
        ".json" => "application/json; charset=utf-8",
        _ => "application/octet-stream",
    };
}
