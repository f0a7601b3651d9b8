using System.Text;

namespace RuvevEzarKicking.Testing;

/// <summary>One request as the loopback server took it.</summary>
/// <param name="Target">The path and query exactly as the request line carried them.</param>
/// <param name="Path">The decoded path the routes are matched against.</param>
public sealed record RecordedRequest(string Method, string Target, string Path, string Query,
    IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The value of a header (several joined with ", "), or null when the request had none.</summary>
    public string? Header(string name)
    {
        var values = Headers.Where(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).ToList();
        return values.Count == 0 ? null : string.Join(", ", values);
    }

    public string? ContentType => Header("Content-Type");
}
