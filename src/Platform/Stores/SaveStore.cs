using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Stores;

/// <summary>
/// Files under the persistent data folder. Paths are relative, with "/" between folders; any path
/// that is absolute, names a drive, holds "." or ".." segments or control characters, or would
/// otherwise resolve outside the root is refused with an <see cref="ArgumentException"/>.
/// Writes replace a file atomically.
/// </summary>
public sealed class SaveStore
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private const int StemLimit = 40;

    public SaveStore(string rootFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
    }

    public string Root { get; }

    /// <summary>The file-system path of <paramref name="relativePath"/>, checked to lie inside <see cref="Root"/>.</summary>
    public string FullPath(string relativePath)
    {
        var segments = CheckedSegments(relativePath);
        var full = Path.GetFullPath(Path.Combine([Root, .. segments]));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Refused(relativePath, "it resolves outside the data folder");
        return full;
    }

    public bool Exists(string relativePath) => File.Exists(FullPath(relativePath));

    public bool FolderExists(string relativePath) => Directory.Exists(FullPath(relativePath));

    public string ReadText(string relativePath) => File.ReadAllText(FullPath(relativePath), Encoding.UTF8);

    /// <summary>Writes UTF-8 without a byte-order mark, creating folders as needed.</summary>
    public void WriteText(string relativePath, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        AtomicFile.WriteAllBytes(FullPath(relativePath), Utf8NoBom.GetBytes(text));
    }

    public byte[] ReadBytes(string relativePath) => File.ReadAllBytes(FullPath(relativePath));

    /// <param name="durable">False for content that can be fetched again (a cache): the write then does not wait for the disk.</param>
    public void WriteBytes(string relativePath, ReadOnlySpan<byte> bytes, bool durable = true) =>
        AtomicFile.WriteAllBytes(FullPath(relativePath), bytes, durable);

    /// <summary>Reads a PNG or JPEG (format judged from the bytes). Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public Texture ReadPicture(string relativePath)
    {
        var bytes = ReadBytes(relativePath);
        if (!PictureCodec.TryDecode(bytes, out var texture, out var error, relativePath))
            throw new InvalidDataException($"{relativePath}: {error}");
        return texture!;
    }

    /// <summary>Like <see cref="ReadPicture"/>, but reports a missing or unreadable file through <paramref name="error"/>.</summary>
    public bool TryReadPicture(string relativePath, out Texture? texture, out string error)
    {
        texture = null;
        try
        {
            texture = ReadPicture(relativePath);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Encodes by the name's extension: ".png" as PNG, ".jpg"/".jpeg" as JPEG (any letter case).
    /// Any other name is refused with <see cref="NotSupportedException"/>.
    /// </summary>
    public void WritePicture(string relativePath, Texture texture, int jpegQuality = 90, bool durable = true)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var format = FormatForName(relativePath);
        if (format == PictureFormat.Unknown)
            throw new NotSupportedException($"Cannot store picture \"{relativePath}\": the name must end in .png, .jpg or .jpeg.");
        WriteBytes(relativePath, PictureCodec.Encode(texture, format, jpegQuality), durable);
    }

    /// <summary>The picture format a file name asks for, from its extension.</summary>
    public static PictureFormat FormatForName(string name) =>
        Path.GetExtension(name).ToLowerInvariant() switch
        {
            ".png" => PictureFormat.Png,
            ".jpg" or ".jpeg" => PictureFormat.Jpeg,
            _ => PictureFormat.Unknown,
        };

    /// <summary>Deletes a file; a missing file is not an error.</summary>
    public void Delete(string relativePath)
    {
        var full = FullPath(relativePath);
        if (File.Exists(full)) File.Delete(full);
    }

    /// <summary>Deletes a folder with everything in it; a missing folder is not an error.</summary>
    public void DeleteFolder(string relativePath)
    {
        var full = FullPath(relativePath);
        if (Directory.Exists(full)) Directory.Delete(full, recursive: true);
    }

    /// <summary>
    /// The cache entry of a picture address inside <paramref name="folder"/>: a readable stem from the
    /// address's last segment, a hash of the whole address (so distinct addresses never share an
    /// entry), and the address's extension in lower case (so the format stays visible). Whatever
    /// the address holds, the entry is one plain file name directly in the folder.
    /// </summary>
    public static string CacheEntryPath(string folder, string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var checkedFolder = string.Join('/', CheckedSegments(folder));

        var end = address.IndexOfAny(['?', '#']);
        var pathPart = end < 0 ? address : address[..end];
        var lastSegment = pathPart[(pathPart.LastIndexOfAny(['/', '\\']) + 1)..];
        var dot = lastSegment.LastIndexOf('.');
        var extension = dot < 0 ? "" : lastSegment[dot..].ToLowerInvariant();
        var stemSource = dot < 0 ? lastSegment : lastSegment[..dot];
        if (extension.Length is < 2 or > 9 || !extension.Skip(1).All(char.IsAsciiLetterOrDigit))
        {
            extension = "";
            stemSource = lastSegment;
        }

        var stem = new StringBuilder(StemLimit);
        foreach (var c in stemSource)
        {
            if (stem.Length == StemLimit) break;
            stem.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        if (stem.Length == 0) stem.Append("picture");

        // UTF-16 code units, not UTF-8: lone surrogates must not collapse into one replacement character.
        var hash = SHA256.HashData(MemoryMarshal.AsBytes(address.AsSpan()));
        return $"{checkedFolder}/{stem}-{Convert.ToHexStringLower(hash, 0, 16)}{extension}";
    }

    private static string[] CheckedSegments(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (relativePath.Length == 0) throw Refused(relativePath, "it is empty");
        foreach (var c in relativePath)
            if (char.IsControl(c)) throw Refused(relativePath, "it holds a control character");
        if (relativePath.Contains(':')) throw Refused(relativePath, "it names a drive or a scheme");
        var normalized = relativePath.Replace('\\', '/');
        if (normalized.StartsWith('/') || Path.IsPathRooted(relativePath)) throw Refused(relativePath, "it is absolute");
        var segments = normalized.TrimEnd('/').Split('/');
        foreach (var segment in segments)
        {
            if (segment.Length == 0) throw Refused(relativePath, "it has an empty folder name");
            if (segment is "." or "..") throw Refused(relativePath, "it climbs folders with \".\" or \"..\"");
        }
        return segments;
    }

    private static ArgumentException Refused(string path, string why) =>
        new($"The data folder refuses the path \"{path}\": {why}.", nameof(path));
}
