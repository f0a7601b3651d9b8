/*
 * Checks what the services hand to a host's log sink and that the sink cannot disturb an answer.
 * Each test starts services through StartAsync, with either the collecting sink or one of its own.
 * To cause a failure inside a request, a test disposes the store under the running services and
 * then sends a correctly signed post, which must come back as a 503 problem.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>A host's log sink gets the services' lines at the chosen level, and a failure inside a request.</summary>
public sealed class LogSinkTests
{
    private const string Key = "LogSinkSigningKey-abcdefghijklmnopqrstuv";

    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _lines = new();

    private Task<InProcessServices> StartAsync(bool quiet, Action<LogLevel, string>? sink = null) =>
        InProcessServices.StartAsync(new ServicesOptions
        {
            SigningKey = Key,
            QuietLogging = quiet,
            LogSink = sink ?? ((level, line) => _lines.Enqueue((level, line))),
        });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_start_line_reaches_the_sink_unless_the_services_are_quiet(bool quiet)
    {
        await using var services = await StartAsync(quiet);

        // The line contains the address, so the expected text can be built only once the services
        // run.
        var start = $"RuvevEzar services on {services.Services.BaseAddress} with SQLite storage";
        if (quiet)
            Assert.Empty(_lines);
        else
            Assert.Contains((LogLevel.Information, start), _lines);
    }

    [Fact]
    public async Task A_failure_inside_a_request_is_a_503_problem_and_an_error_line_with_its_exception()
    {
        // Quiet drops the start line, so the failure's line is the only one and Assert.Single can
        // pick it out.
        await using var services = await StartAsync(quiet: true);
        await services.Services.Store.DisposeAsync();

        using var answer = await PostAsync(services);

        await AssertUnavailableAsync(answer);
        var (level, line) = Assert.Single(_lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith("A request failed inside the service" + Environment.NewLine, line);
        Assert.Contains(nameof(ObjectDisposedException), line);
    }

    [Fact]
    public async Task A_sink_that_throws_does_not_change_the_answer()
    {
        var calls = 0;
        // The sink throws from the first line on, so the start itself has to survive it as well as
        // the request.
        await using var services = await StartAsync(quiet: false, (_, _) =>
        {
            Interlocked.Increment(ref calls);
            throw new IOException("the log is gone");
        });
        await services.Services.Store.DisposeAsync();

        using var answer = await PostAsync(services);

        await AssertUnavailableAsync(answer);
        // At least two calls: the start line, as the services are not quiet, and the error line of
        // the failed post. Without this check the test would pass with a sink that was not used.
        Assert.True(calls >= 2, $"the sink was called {calls} times");
    }

    private static Task<HttpResponseMessage> PostAsync(InProcessServices services) =>
        services.Http.SendAsync(ScorePost.New("Kicker", "kicker@example.com", 1).Request(services.Services.ScoreUrl, Key));

    private static async Task AssertUnavailableAsync(HttpResponseMessage answer)
    {
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        using var problem = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal("The service cannot answer right now.", problem.RootElement.GetProperty("detail").GetString());
    }
}
