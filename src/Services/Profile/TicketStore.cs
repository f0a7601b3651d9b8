using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace RuvevEzarKicking.Services.Profile;

/// <summary>
/// The single-sign-on tickets the profile service accepts. Only digests are kept, so a ticket is never
/// held or stored in clear after it has been added.
/// </summary>
public sealed class TicketStore
{
    private readonly ConcurrentDictionary<string, byte> _digests = new(StringComparer.Ordinal);

    public void Add(string ticket)
    {
        ArgumentException.ThrowIfNullOrEmpty(ticket);
        _digests[Digest(ticket)] = 0;
    }

    public bool Remove(string ticket) => _digests.TryRemove(Digest(ticket), out _);

    /// <summary>The profile key of a known ticket, or null for an empty or unknown one.</summary>
    public string? ProfileKeyOf(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket))
            return null;
        var digest = Digest(ticket);
        return _digests.ContainsKey(digest) ? digest : null;
    }

    internal static string Digest(string ticket) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
}
