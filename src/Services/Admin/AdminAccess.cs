using System.Security.Cryptography;
using System.Text;

namespace RuvevEzarKicking.Services.Admin;

/// <summary>
/// Whether the moderation page exists and which bearer token its calls need. Only the token's digest is
/// kept, and tokens are compared by digest in constant time.
/// </summary>
internal sealed class AdminAccess
{
    public const int MinTokenLength = 16;

    private readonly byte[]? _digest;

    private AdminAccess(byte[]? digest) => _digest = digest;

    public bool Enabled => _digest is not null;

    /// <summary>The token itself, else the one in <paramref name="file"/>; with neither, moderation is off.</summary>
    public static AdminAccess Resolve(string? token, string? file)
    {
        if (string.IsNullOrEmpty(token) && string.IsNullOrEmpty(file))
            return new AdminAccess(null);
        var from = "The admin token";
        if (string.IsNullOrEmpty(token))
        {
            token = File.ReadAllText(file!).Trim();
            from = "The admin token in " + file;
        }
        if (token.Length < MinTokenLength)
            throw new ArgumentException($"{from} is shorter than {MinTokenLength} characters.");
        if (token.Any(c => c <= ' ' || c > '~'))
            throw new ArgumentException($"{from} may hold only printable ASCII characters without spaces.");
        return new AdminAccess(Digest(token));
    }

    /// <summary>True for "Bearer TOKEN" with the right token.</summary>
    public bool Accepts(string? authorization)
    {
        const string scheme = "Bearer ";
        if (_digest is null || authorization is null ||
            !authorization.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return false;
        return CryptographicOperations.FixedTimeEquals(Digest(authorization[scheme.Length..].Trim()), _digest);
    }

    private static byte[] Digest(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
