namespace RuvevEzarKicking.Contract;

/// <summary>The absolute addresses of the services on one server, as the server reports them.</summary>
public sealed record ServiceAddresses(
    Uri BaseAddress,
    string ConfigUrl,
    string RulesUrl,
    string BonusFeedUrl,
    string ProfileServiceUrl,
    string ScoreUrl,
    string LeaderboardUrl)
{
    public string ReplayUrl => new Uri(BaseAddress, ServicePaths.Replay).ToString();

    /// <summary>Every service on the server at <paramref name="baseAddress"/> (absolute http or https).</summary>
    public static ServiceAddresses At(Uri baseAddress)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri || (baseAddress.Scheme != Uri.UriSchemeHttp && baseAddress.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"\"{baseAddress}\" is not an absolute http or https address.", nameof(baseAddress));
        // A base without its final '/' would lose its last segment when paths are resolved against it.
        var text = baseAddress.GetLeftPart(UriPartial.Path);
        var root = new Uri(text.EndsWith('/') ? text : text + "/");
        string At(string path) => new Uri(root, path).ToString();
        return new ServiceAddresses(
            root,
            At(ServicePaths.Config),
            At(ServicePaths.Rules),
            At(ServicePaths.BonusFeed),
            // The game adds "/" + ServicePaths.Profile itself.
            root.ToString().TrimEnd('/'),
            At(ServicePaths.Score),
            At(ServicePaths.Leaderboard));
    }
}
