/*
 * Walks through one whole moderation session in a headless browser: a refused sign-in, a good one,
 * then ban, remove, erase, unban and sign out. Each click is checked on the page and, where it
 * changes data, mostly also behind it, by posting another score or asking the store. The steps
 * build on each other, so moving one changes the row counts and names the later ones expect.
 * Without a Chromium to run, the test is skipped.
 */
using System.Net;
using Microsoft.Playwright;
using RuvevEzarKicking.Services.Tests.Support;
using static Microsoft.Playwright.Assertions;

namespace RuvevEzarKicking.Services.Tests.Admin;

/// <summary>The moderation page in a real Chromium (the system's own), driven through its buttons.</summary>
public sealed class AdminPageBrowserTests
{
    public const string ChromiumVariable = "RUVEVEZAR_CHROMIUM";

    /// <summary>RUVEVEZAR_CHROMIUM, else chromium or chromium-browser on the PATH; null when there is none.</summary>
    internal static string? FindChromium()
    {
        var named = Environment.GetEnvironmentVariable(ChromiumVariable);
        // A variable that names a missing file gives null and does not fall back to the PATH, so a
        // mistyped setting never quietly runs a different browser.
        if (!string.IsNullOrWhiteSpace(named))
            return File.Exists(named) ? named : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // Folders are tried in PATH order, and within a folder chromium comes before
        // chromium-browser. Empty entries are dropped because they would turn into bare names
        // looked up in the working directory.
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(folder => new[] { "chromium", "chromium-browser" }.Select(name => Path.Combine(folder, name)))
            .FirstOrDefault(File.Exists);
    }

    [SkippableFact]
    public async Task A_moderator_signs_in_lists_bans_removes_erases_and_unbans_through_the_page()
    {
        var chromium = FindChromium();
        Skip.If(chromium is null,
            $"No Chromium to drive: install the distribution's chromium package or set {ChromiumVariable} to its executable.");
        await using var services = await ServicesUnderTest.StartAsync(db: null);
        var store = services.Services.Store;
        // Ada gets two scores so that removing her 9 leaves her 5 to take its place. That makes
        // four posts but three rows on the board.
        var adaLow = services.NewPost("Ada", "ada@example.com", 5);
        var adaBest = services.NewPost("Ada", "ada@example.com", 9);
        foreach (var post in new[] { adaLow, adaBest, services.NewPost("Bo", "bo@example.com", 8),
                     services.NewPost("<b>Eve</b>", "eve@example.com", 3) })
            Assert.Equal(HttpStatusCode.OK, (await services.PostAsync(post)).StatusCode);

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            // The tests may run as root, where Chromium's sandbox cannot start.
            Args = ["--no-sandbox"],
        });
        var page = await browser.NewPageAsync();
        var dialogs = new List<string>();
        // Once a handler is attached, Playwright leaves the answer to it, and the page stays
        // blocked until the dialog is accepted or dismissed. The messages are kept so the test can
        // tell which action asked for confirmation.
        page.Dialog += async (_, dialog) =>
        {
            dialogs.Add(dialog.Message);
            await dialog.AcceptAsync();
        };
        var status = page.Locator("#status");
        var board = page.Locator("#board tbody tr");
        var bans = page.Locator("#bans tbody tr");
        // Locators are looked up afresh at each use, so these helpers still find the right row
        // after the page has redrawn its table.
        ILocator Row(string email) => board.Filter(new LocatorFilterOptions { HasText = email });
        ILocator RowButton(string email, string name) =>
            Row(email).GetByRole(AriaRole.Button, new LocatorGetByRoleOptions { Name = name, Exact = true });

        await page.GotoAsync(services.Services.BaseAddress + "admin");
        await page.FillAsync("#token", "wrong-token-0123456789");
        await page.ClickAsync("text=Sign in");
        // Expect retries until the text appears or time runs out, which covers the wait for the
        // script's request. A plain Assert on the text here could run too early.
        await Expect(status).ToHaveTextAsync("The token was refused.");
        await Expect(page.Locator("#signed-in")).ToBeHiddenAsync();

        await page.FillAsync("#token", ServicesUnderTest.AdminToken);
        await page.ClickAsync("text=Sign in");
        await Expect(status).ToHaveTextAsync("Signed in.");
        await Expect(board).ToHaveCountAsync(3);
        await Expect(board.Nth(0)).ToContainTextAsync("ada@example.com");
        await Expect(board.Nth(0)).ToContainTextAsync(adaBest.SessionId);
        // Names are text, never markup.
        await Expect(Row("eve@example.com").Locator("td").Nth(1)).ToHaveTextAsync("<b>Eve</b>");
        // No b element may exist in the table: the markup in Eve's name has to arrive as visible
        // characters, not as an element.
        await Expect(page.Locator("#board b")).ToHaveCountAsync(0);

        await RowButton("bo@example.com", "Ban").ClickAsync();
        await Expect(status).ToHaveTextAsync("Banned bo@example.com.");
        await Expect(bans).ToHaveCountAsync(1);
        await Expect(bans.Nth(0)).ToContainTextAsync("bo@example.com");
        // Posted in another case than the banned spelling, to show that the ban set through the
        // page takes hold on the server in the same way.
        using (var refused = await services.PostAsync(services.NewPost("Bo", "BO@example.com", 20)))
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);

        await RowButton("ada@example.com", "Remove score").ClickAsync();
        await Expect(status).ToHaveTextAsync("Removed the score 9 of ada@example.com.");
        // The row stays but now shows the id of the 5, while the store no longer knows the 9.
        await Expect(Row("ada@example.com")).ToContainTextAsync(adaLow.SessionId);
        Assert.Null(await store.FindScoreAsync(adaBest.SessionId, CancellationToken.None));

        await RowButton("eve@example.com", "Erase").ClickAsync();
        await Expect(status).ToHaveTextAsync("Erased eve@example.com: 1 scores.");
        await Expect(board).ToHaveCountAsync(2);
        // Exactly one dialog so far, and it names Eve: erasing asks for confirmation, while the
        // ban and the removal before it did not.
        Assert.Contains("eve@example.com", Assert.Single(dialogs));
        Assert.DoesNotContain(await store.GetRankedPlayersAsync(10, CancellationToken.None), p => p.UserEmail == "eve@example.com");

        await bans.Nth(0).GetByRole(AriaRole.Button, new LocatorGetByRoleOptions { Name = "Unban" }).ClickAsync();
        await Expect(status).ToHaveTextAsync("Unbanned bo@example.com.");
        await Expect(bans).ToHaveCountAsync(0);
        using (var accepted = await services.PostAsync(services.NewPost("Bo", "bo@example.com", 20)))
            Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);

        await page.ClickAsync("text=Sign out");
        await Expect(page.Locator("#signed-in")).ToBeHiddenAsync();
        // Signing out has to empty the table as well as hide it, since hidden rows would leave
        // players' addresses in the page.
        await Expect(board).ToHaveCountAsync(0);
        // Both storages and the cookies are joined into one string, so a single search shows
        // whether the token was left in any of them.
        var kept = await page.EvaluateAsync<string>("() => JSON.stringify(localStorage) + JSON.stringify(sessionStorage) + document.cookie");
        Assert.DoesNotContain(ServicesUnderTest.AdminToken, kept);
    }
}
