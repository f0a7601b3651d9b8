using RuvevEzarKicking.Services.Content;
using RuvevEzarKicking.Services.Scores;

namespace RuvevEzarKicking.Services.Configuration;

/// <summary>
/// The configuration document this server hands out. It names the server's own address, which is
/// known only once it listens, so it is published after the start.
/// </summary>
internal sealed class PublishedConfig(ContentLibrary content, ServicesOptions options, MatchRules rules)
{
    private volatile byte[]? _document;

    /// <summary>Null until <see cref="Publish"/> has run.</summary>
    public byte[]? Document => _document;

    /// <summary>Publishes the document for the public address, else the first address listened on; returns the base address used.</summary>
    public Uri Publish(string firstBoundAddress)
    {
        var baseAddress = new Uri((options.PublicUrl ?? firstBoundAddress).TrimEnd('/') + "/");
        _document = ConfigDocument.Build(baseAddress, content.PictureTag, rules);
        return baseAddress;
    }
}
