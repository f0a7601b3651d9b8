/*
 * Stores three scores, sends 400 randomly built admin calls at the service, and then checks that
 * the three are still on the board. Each call combines a method and path with a value from Values
 * and a token from Tokens. Every answer has to lie between 200 and 499.
 */
using System.Net;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Fuzz;

/// <summary>
/// The moderation calls with odd and hostile input, with and without the token: every answer is a
/// 2xx or a 4xx, never a server error, and the scores nobody asked to remove are all still there.
/// </summary>
public sealed class AdminFuzzTests
{
    /// <summary>
    /// The keepers' addresses are at example.org and none of these values names one, so even a call
    /// that is accepted has no reason to remove them. A new value must keep to that.
    /// </summary>
    private static readonly string[] Values =
    [
        "", " ", "a", "@", "ada@example.com", "ADA@EXAMPLE.COM ", "..%2F..%2Fetc%2Fpasswd", "../../etc/passwd",
        "'; DROP TABLE scores; --", "\" OR 1=1 --", "%00", "\u0000", "zoë@例え.jp", "😀@😀", new string('x', 5000),
        "a@b.c?email=other@example.com", "%E0%A4%A", "{\"email\":1}", "null", "-1", "3f2b8c4e-9a1d-4e6f-b7c2-5d8e0a1f6b93",
    ];

    /// <summary>
    /// The valid token is drawn about one time in six, some 67 of the 400 rounds, so the calls
    /// themselves get exercised as well as the refusal.
    /// </summary>
    private static readonly string?[] Tokens = [ServicesUnderTest.AdminToken, null, "", "x", ServicesUnderTest.AdminToken + " ", new string('t', 9000)];

    [Fact]
    public async Task Odd_emails_session_ids_and_tokens_get_a_2xx_or_a_4xx_and_lose_no_unrelated_score()
    {
        await using var services = await ServicesUnderTest.StartAsync(null);
        var kept = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var post = services.NewPost("Keeper" + i, $"keeper{i}@example.org", 3 + i);
            using var stored = await services.PostAsync(post);
            Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
            kept.Add(post.SessionId);
        }

        // The fixed seed repeats the same calls on each run, so a failure can be reproduced.
        // Adding a value or another draw shifts all the rounds after it.
        var random = new Random(20261223);
        for (var round = 0; round < 400; round++)
        {
            var value = Values[random.Next(Values.Length)];
            // Half the values go out unescaped, so characters such as "?" and "/" reshape the
            // address, while the escaped half arrives as plain data.
            var escaped = random.Next(2) == 0 ? Uri.EscapeDataString(value) : value;
            var (method, path) = random.Next(6) switch
            {
                0 => (HttpMethod.Get, "leaderboard"),
                1 => (HttpMethod.Get, "bans"),
                2 => (HttpMethod.Put, "bans?email=" + escaped),
                3 => (HttpMethod.Delete, "bans?email=" + escaped),
                4 => (HttpMethod.Delete, "scores/" + escaped),
                _ => (HttpMethod.Delete, "players?email=" + escaped),
            };
            HttpResponseMessage answer;
            try
            {
                answer = await services.AdminAsync(method, path, Tokens[random.Next(Tokens.Length)]);
            }
            catch (Exception e) when (e is UriFormatException or FormatException)
            {
                continue; // the client cannot even form this address
            }
            using (answer)
            {
                var status = (int)answer.StatusCode;
                // The path is cut to 120 characters because one of the values alone is 5000 long.
                Assert.True(status is >= 200 and < 500, $"{method} {path[..Math.Min(path.Length, 120)]} answered {status}");
            }
        }

        var board = await services.LeaderboardAsync();
        foreach (var id in kept) Assert.Contains(board, row => row.SessionId == id);
    }
}
