using System.Security.Cryptography;
using System.Text;
using RuvevEzarKicking.Contract;

namespace RuvevEzarKicking.Services.Scores;

/// <summary>A signing key that cannot be used, or none at all: the services do not start. The message is one lower-case line.</summary>
public sealed class SigningKeyException(string message) : Exception(message);

/// <summary>Where the keys that sign score posts come from, and the one rule they follow (<see cref="ScoreSigning.CheckKey"/>).</summary>
public static class SigningKeys
{
    public const string EnvironmentVariable = "RUVEVEZAR_SIGNING_KEY";

    /// <summary>A key file is a handful of lines; anything much bigger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The keys of a key file: one a line, blank lines and the whitespace around a key ignored. Every
    /// other line must be a usable key, else the whole file is refused, naming the line.
    /// </summary>
    public static IReadOnlyList<string> ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length > MaxFileBytes)
                throw new SigningKeyException($"the signing key file {path} is larger than {MaxFileBytes / 1024} KiB; it holds keys, one a line");
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SigningKeyException($"the signing key file {path} cannot be read: {e.Message}");
        }
        return Parse(bytes, "the signing key file " + path);
    }

    /// <summary>The keys in a key file's bytes (UTF-8, a byte-order mark allowed); <paramref name="source"/> starts the refusal.</summary>
    public static IReadOnlyList<string> Parse(ReadOnlySpan<byte> bytes, string source)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        // Bytes that are not UTF-8 become U+FFFD, which the rule refuses with the line's number.
        var lines = Encoding.UTF8.GetString(bytes).Split('\n');
        var keys = new List<string>();
        for (var i = 0; i < lines.Length; i++)
        {
            var key = lines[i].Trim();
            if (key.Length == 0)
                continue;
            if (ScoreSigning.CheckKey(key) is { } wrong)
                throw new SigningKeyException($"{source}: line {i + 1} {wrong}");
            if (!keys.Contains(key, StringComparer.Ordinal))
                keys.Add(key);
        }
        if (keys.Count == 0)
            throw new SigningKeyException($"{source} holds no key");
        return keys;
    }

    /// <summary>
    /// The keys of one run: the key given directly and those of the key file. With neither, the demo
    /// key, unless the options forbid it; the demo key is refused then in any case.
    /// </summary>
    internal static SigningKeyRing Resolve(ServicesOptions options)
    {
        var keys = new List<string>();
        if (!string.IsNullOrEmpty(options.SigningKey))
        {
            if (ScoreSigning.CheckKey(options.SigningKey) is { } wrong)
                throw new SigningKeyException($"the signing key {wrong}");
            keys.Add(options.SigningKey);
        }
        if (!string.IsNullOrEmpty(options.SigningKeyFile))
            keys.AddRange(ReadFile(options.SigningKeyFile).Where(k => !keys.Contains(k, StringComparer.Ordinal)));
        if (keys.Count == 0)
        {
            if (!options.AllowDemoKey)
                throw new SigningKeyException("there is no signing key");
            keys.Add(ScoreSigning.DemoKey);
        }
        else if (!options.AllowDemoKey && keys.Contains(ScoreSigning.DemoKey, StringComparer.Ordinal))
        {
            throw new SigningKeyException("the signing key is the public demo key, which anyone can sign with; a club's services need a key of their own");
        }
        return new SigningKeyRing(keys);
    }
}

/// <summary>The keys this run accepts score signatures from; a post signed with any of them is genuine.</summary>
internal sealed class SigningKeyRing
{
    private readonly string[] _keys;

    public SigningKeyRing(IEnumerable<string> keys)
    {
        _keys = [.. keys];
        if (_keys.Length == 0)
            throw new ArgumentException("A key ring needs a key.", nameof(keys));
    }

    public int Count => _keys.Length;

    internal IReadOnlyList<string> Keys => _keys;

    /// <summary>True when <paramref name="sign"/> is the signature of the post under one of the keys.</summary>
    public bool Verifies(string? sign, ScoreSubmission submission, string timestamp)
    {
        Span<byte> given = stackalloc byte[SHA512.HashSizeInBytes];
        if (!ScoreSignature.TryParse(sign, given))
            return false;
        // Every key is tried, so the time taken does not tell which one matched.
        var matched = false;
        foreach (var key in _keys)
            matched |= CryptographicOperations.FixedTimeEquals(given, ScoreSignature.Digest(submission, key, timestamp));
        return matched;
    }
}
