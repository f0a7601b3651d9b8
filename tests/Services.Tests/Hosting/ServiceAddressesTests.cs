/*
 * Checks how a server's base address becomes the addresses of its services, first as plain string
 * work and then against running services. ServiceAddresses.At is called directly for good bases
 * and for those it must reject. The last test takes the addresses that started services report and
 * requests them over HTTP, so a path that is well formed but leads nowhere is caught too.
 */
using System.Net;
using RuvevEzarKicking.Contract;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>The addresses a server reports: joined onto its base once, and each one answering as its service.</summary>
public sealed class ServiceAddressesTests
{
    /// <summary>
    /// A missing final slash is added and a present one is not doubled. A path such as /club is
    /// kept, while the query and fragment are dropped: /club/?from=mail#top becomes /club/.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/", "http://127.0.0.1:5080")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/", "http://127.0.0.1:5080")]
    [InlineData("https://games.example.org/club", "https://games.example.org/club/", "https://games.example.org/club")]
    [InlineData("https://games.example.org/club/?from=mail#top", "https://games.example.org/club/", "https://games.example.org/club")]
    public void Every_address_is_the_base_and_its_path(string baseAddress, string root, string profileService)
    {
        var addresses = ServiceAddresses.At(new Uri(baseAddress));

        Assert.Equal(new Uri(root), addresses.BaseAddress);
        // The paths are written out here rather than taken from ServicePaths, so a changed path
        // fails this test.
        Assert.Equal(root + "shared/Orrin/ruvevezar/config.json", addresses.ConfigUrl);
        Assert.Equal(root + "shared/Orrin/ruvevezar/rules.html", addresses.RulesUrl);
        Assert.Equal(root + "shared/Orrin/ruvevezar/BonusQuestions.xml", addresses.BonusFeedUrl);
        Assert.Equal(root + "ruvevezar/api/score", addresses.ScoreUrl);
        Assert.Equal(root + "ruvevezar/api/leaderboard", addresses.LeaderboardUrl);
        // This one address ends without a slash, because its user joins it to the profile path
        // with a slash of its own.
        Assert.Equal(profileService, addresses.ProfileServiceUrl);
    }

    /// <summary>
    /// Both are valid absolute addresses, so it is the scheme alone that gets them rejected.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///tmp/")]
    public void Only_http_and_https_servers_have_addresses(string baseAddress)
    {
        var error = Assert.Throws<ArgumentException>(() => ServiceAddresses.At(new Uri(baseAddress)));
        Assert.Contains("not an absolute http or https address", error.Message);
    }

    /// <summary>
    /// UriKind.Relative is needed to get as far as At; without it the Uri constructor would throw a
    /// UriFormatException first. Assert.Throws wants exactly ArgumentException, not a type derived
    /// from it.
    /// </summary>
    [Fact]
    public void A_relative_base_has_no_addresses() =>
        Assert.Throws<ArgumentException>(() => ServiceAddresses.At(new Uri("club/", UriKind.Relative)));

    [Fact]
    public async Task Each_reported_address_answers_as_its_service()
    {
        await using var services = await InProcessServices.StartAsync(new ServicesOptions());
        var addresses = services.Services.Addresses;
        // This client has no base address, so a reported address that was not absolute would throw
        // instead of being completed unnoticed.
        using var http = new HttpClient();

        // The answer is disposed on return, so only plain values leave the function. MediaType
        // omits parameters such as the charset.
        async Task<(HttpStatusCode, string?)> Get(string url)
        {
            using var answer = await http.GetAsync(url);
            return (answer.StatusCode, answer.Content.Headers.ContentType?.MediaType);
        }

        Assert.Equal((HttpStatusCode.OK, "application/json"), await Get(addresses.ConfigUrl));
        Assert.Equal((HttpStatusCode.OK, "text/html"), await Get(addresses.RulesUrl));
        Assert.Equal((HttpStatusCode.OK, "application/xml"), await Get(addresses.BonusFeedUrl));
        Assert.Equal((HttpStatusCode.OK, "application/json"), await Get(addresses.LeaderboardUrl));
        // The game adds the profile path to the profile service's address; without a ticket it is refused.
        using var profile = await http.PostAsync(addresses.ProfileServiceUrl + "/" + ServicePaths.Profile, new StringContent("{}"));
        // A path with no service behind it would answer 404, so 401 shows that the request reached
        // the profile service.
        Assert.Equal(HttpStatusCode.Unauthorized, profile.StatusCode);
        using var score = await http.PostAsync(addresses.ScoreUrl, new StringContent("{}"));
        Assert.Equal(HttpStatusCode.Unauthorized, score.StatusCode);
    }
}
