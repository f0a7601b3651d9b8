/*
 * Drives Mediator.PostUserNameToProfile over loopback and judges it by what arrives at a server,
 * what the service stored and what was logged. A test puts a nickname and an "sso_ticket" into the
 * scene, starts the post, then calls RunTasksToEnd, since the request runs as a scene task and has
 * no result before that. The constructor points the mediator at the fixture's services; a test
 * with its own server overwrites profileServiceURL before posting. The scene is new for each test,
 * while the services and what they have stored are shared by the whole class.
 */
using System.Text.Json;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Extras;

public sealed class ProfilePostTests : IClassFixture<TicketedServices>, IDisposable
{
    private readonly TicketedServices _services;
    private readonly ExtrasScene _s = new();

    public ProfilePostTests(TicketedServices services)
    {
        _services = services;
        _s.Mediator.profileServiceURL = services.Services.ProfileServiceUrl;
        _s.Frame();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Lazy query: it reads the log again at each use, so it has to be evaluated after the tasks
    /// have ended.
    /// </summary>
    private IEnumerable<string> Failures => _s.Log_.Lines.Where(l => l.StartsWith(Mediator.ProfileFailedLine, StringComparison.Ordinal));

    // The coordinator posts the nickname it last read from the store.
    private void StoreNickname(string nickname)
    {
        // Both places are set because the post takes the mediator's field, which a change to the
        // store alone would leave at its earlier value.
        _s.Preferences.SetString("username", nickname);
        _s.Mediator.username = nickname;
    }

    [Fact]
    public void The_request_carries_the_body_the_content_type_and_the_two_headers_in_order_with_an_empty_ticket()
    {
        using var server = new RawSocketServer(r => r.Target == "/profile2/user/segments/USER" ? RawSocketServer.Answer(200, "{}") : RawSocketServer.Answer(404, ""));
        _s.Mediator.profileServiceURL = server.BaseAddress;
        StoreNickname("Ana");

        _s.Mediator.PostUserNameToProfile();
        _s.RunTasksToEnd();

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/profile2/user/segments/USER", request.Target);
        // Compared as text, so even a change of spacing in the body fails here.
        Assert.Equal("{ \"Entry\": [ {\"Key\": \"nick\", \"Value\":\"Ana\" } ]}", request.BodyText);
        // 0xEF is the first byte of a UTF-8 byte order mark; the body has to begin directly with
        // the JSON.
        Assert.NotEqual(0xEF, request.Body[0]);
        Assert.Equal("application/json", request.Header("Content-Type"));
        // The raw line shows that the header is sent even with an empty value; TrimEnd drops an
        // optional space after the colon.
        Assert.Contains("X-Kestova-Ticket:", request.HeaderLines.Select(l => l.TrimEnd()));
        Assert.Equal("", request.Header("X-Kestova-Ticket"));
        Assert.Equal("no-cache", request.Header("Cache-Control"));
        var names = request.HeaderNames.ToList();
        // IndexOf gives -1 for an absent name, which would pass this comparison; the raw line
        // check above has already proved the ticket header present.
        Assert.True(names.IndexOf("X-Kestova-Ticket") < names.IndexOf("Cache-Control"));
        Assert.Empty(Failures);
        // Read from a fresh Mediator, so the value is the default and not one set on the scene's
        // instance.
        Assert.Equal(12000, new Mediator().profileTimeoutMilliseconds);
    }

    [Fact]
    public void Without_a_stored_ticket_the_service_refuses_and_the_refusal_is_logged()
    {
        StoreNickname("Ana");

        _s.Mediator.PostUserNameToProfile();
        _s.RunTasksToEnd();

        var line = Assert.Single(Failures);
        Assert.Contains("401", line);
        Assert.Contains("The ticket is missing or unknown.", line);
    }

    /// <summary>
    /// The cases cover characters JSON must escape (quote, backslash, tab, newline, a control
    /// character) and characters of several UTF-8 bytes, which have to survive sending, parsing and
    /// storing.
    /// </summary>
    [Theory]
    [InlineData("Ana")]
    [InlineData("Kick \"Boots\" O'Neil")]
    [InlineData("back\\slash\ttab\nline\u0001")]
    [InlineData("Zoë ⚽ 🏉")]
    public async Task A_valid_ticket_stores_the_nickname_as_typed(string nickname)
    {
        StoreNickname(nickname);
        _s.Preferences.SetString("sso_ticket", TicketedServices.KnownTicket);

        _s.Mediator.PostUserNameToProfile();
        _s.RunTasksToEnd();

        Assert.Empty(Failures);
        Assert.Equal(nickname, await _services.StoredNicknameAsync(TicketedServices.KnownTicket));
    }

    [Fact]
    public async Task With_no_nickname_stored_the_sentinel_is_sent()
    {
        _s.Preferences.SetString("sso_ticket", TicketedServices.KnownTicket);

        _s.Mediator.PostUserNameToProfile();
        _s.RunTasksToEnd();

        // Another test may have left a nickname under this ticket in the shared services, so
        // equality shows that this post wrote the sentinel.
        Assert.Equal("UserNameIsNotDefined", await _services.StoredNicknameAsync(TicketedServices.KnownTicket));
    }

    /// <summary>
    /// The second case tries to close the value and add an entry of its own; a single entry holding
    /// the exact text shows it stayed data.
    /// </summary>
    [Theory]
    [InlineData("a \"quoted\" name")]
    [InlineData("\\\"}]} ,{\"Key\": \"nick\"")]
    [InlineData("\u0000\u001f\u007f")]
    public void The_body_is_valid_json_holding_the_nickname(string nickname)
    {
        using var doc = JsonDocument.Parse(Mediator.ProfileBody(nickname));
        var entry = Assert.Single(doc.RootElement.GetProperty("Entry").EnumerateArray().ToList());
        Assert.Equal("nick", entry.GetProperty("Key").GetString());
        Assert.Equal(nickname, entry.GetProperty("Value").GetString());
    }

    [Fact]
    public void An_unknown_ticket_is_refused_and_never_written_to_the_log()
    {
        const string ticket = "unknown-ticket-77d2";
        _s.Preferences.SetString("sso_ticket", ticket);

        _s.Mediator.PostUserNameToProfile();
        _s.RunTasksToEnd();

        Assert.Single(Failures);
        // Searches the whole log, not just the failure lines.
        Assert.DoesNotContain(_s.Log_.Lines, l => l.Contains(ticket, StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_echoing_the_ticket_in_its_refusal_does_not_get_it_into_the_log()
    {
        const string ticket = "echoed-ticket-51aa";
        using var server = LoopbackHttpServer.Start().Map("POST", "/profile2/user/segments/USER", HttpAnswer.Failing(403, "bad ticket " + ticket));
        _s.Mediator.profileServiceURL = server.BaseAddress;
        _s.Preferences.SetString("sso_ticket", ticket);

        _s.Mediator.PostUserNameToProfile();
        _s.RunTasksToEnd();

        var line = Assert.Single(Failures);
        Assert.Contains("403", line);
        // The server's reason must stay readable in the line; only the ticket inside it has to go.
        Assert.Contains("bad ticket", line);
        Assert.DoesNotContain(ticket, line);
    }

    [Fact]
    public void A_service_that_does_not_answer_ends_the_call_at_the_timeout_while_frames_go_on()
    {
        // Nothing in the test opens this gate, so the timeout is what ends the call.
        using var server = LoopbackHttpServer.Start().Otherwise(HttpAnswer.Json("{}").HeldBy(new AnswerGate()));
        _s.Mediator.profileServiceURL = server.BaseAddress;
        _s.Mediator.profileTimeoutMilliseconds = 400;
        _s.Preferences.SetString("sso_ticket", TicketedServices.KnownTicket);

        _s.Mediator.PostUserNameToProfile();
        // not waiting for the server: on a loaded machine the timeout may come before the connection
        _s.Frames(2);
        // A post that blocked would have finished before the two frames ran, leaving no running
        // task to count.
        Assert.True(_s.Scene.Tasks.RunningTaskCount > 0, "the request held up the frame loop");
        _s.RunTasksToEnd();

        // a busy machine may cut the request before the server has read all of it; it is never sent twice
        Assert.True(server.Requests.Count <= 1, "the request was sent again");
        var line = Assert.Single(Failures);
        Assert.Contains("timed out after 400 ms", line);
        Assert.DoesNotContain(TicketedServices.KnownTicket, line);
    }

    [Fact]
    public void No_connection_is_logged_and_nothing_is_thrown()
    {
        _s.Mediator.profileServiceURL = LoopbackPorts.RefusingUrl("/");

        _s.Mediator.PostUserNameToProfile();
        _s.RunTasksToEnd();

        Assert.Single(Failures);
    }
}
