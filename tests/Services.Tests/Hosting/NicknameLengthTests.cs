/*
 * Tests that the nickname limit counts characters as seen, not UTF-16 units or code points. Each
 * case starts new services, stores a first nickname, posts the one under test, and then reads the
 * store directly to see which of the two it holds.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Profile;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>A nickname is at most 64 characters as the player sees them, however many code units they take.</summary>
public sealed class NicknameLengthTests
{
    private const string Ticket = "nickname-ticket";

    /// <summary>
    /// Each row is one visible character, how often it is repeated, and whether the result is
    /// accepted. Pairs of 64 and 65 sit on both sides of the limit: 64 family emoji are 704 UTF-16
    /// units and still pass, while 65 plain letters do not.
    /// </summary>
    public static TheoryData<string, int, bool> Nicknames => new()
    {
        { "a", 64, true },
        { "a", 65, false },
        // one family emoji: seven code points joined, eleven UTF-16 units
        { "\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466", 64, true },
        { "\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466", 65, false },
        { "e\u0301", 64, true },
        { "e\u0301", 65, false },
        { "\U0001F1EE\U0001F1F1", 64, true },
        { "\U0001F1EE\U0001F1F1", 65, false },
        { "\u1100\u1161\u11A8", 64, true },
        { "\u1100\u1161\u11A8", 65, false },
        { "\u05E9\u05B8", 64, true },
        // one letter under a great many marks is still one letter
        { "a" + new string('\u0301', 1500), 1, true },
        { "", 1, true },
    };

    [Theory]
    [MemberData(nameof(Nicknames))]
    public async Task A_nickname_over_64_characters_as_seen_is_a_400_problem_and_the_old_one_stays(string character, int times, bool accepted)
    {
        await using var services = await InProcessServices.StartAsync(new ServicesOptions { Tickets = [Ticket] });
        // Stores a known nickname first, so that a refused post can be told from one that
        // overwrote or cleared it.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(services, "Before")).StatusCode);
        var nickname = string.Concat(Enumerable.Repeat(character, times));

        using var answer = await PostAsync(services, nickname);

        // The store files nicknames under the ticket's digest, so the lookup has to digest the
        // ticket too.
        var stored = await services.Services.Store.GetNicknameAsync(TicketStore.Digest(Ticket), CancellationToken.None);
        if (accepted)
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal(nickname, stored);
            return;
        }
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        using var problem = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal("The nickname is longer than 64 characters.", problem.RootElement.GetProperty("detail").GetString());
        Assert.Equal("Before", stored);
    }

    private static Task<HttpResponseMessage> PostAsync(InProcessServices services, string nickname)
    {
        // The serializer adds the quotes and escapes the text, so any nickname leaves the body
        // valid JSON.
        var body = "{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":" + JsonSerializer.Serialize(nickname) + " } ]}";
        var request = new HttpRequestMessage(HttpMethod.Post, ServicePaths.Profile)
        {
            Content = new StringContent(body, new UTF8Encoding(false), "application/json"),
        };
        request.Headers.TryAddWithoutValidation(ProfileEndpoint.TicketHeader, Ticket);
        return services.Http.SendAsync(request);
    }
}
