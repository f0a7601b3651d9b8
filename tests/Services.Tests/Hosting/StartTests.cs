/*
 * Starts the services with settings that cannot work, or that must be overridden, and checks what
 * the caller learns. GameServices.StartAsync reports a bad setting as an exception, while
 * Program.RunAsync turns a failure into an exit code and a line of error text. Each test makes its
 * own temporary data folder and deletes it in a finally block, after the services started inside
 * the try have been disposed.
 */
namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>A start that cannot succeed says why, with the error the standalone program reports.</summary>
public sealed class StartTests
{
    /// <summary>
    /// The first value has neither the sqlite: prefix nor the form of a connection string; the
    /// second has the prefix with an empty path after it. Each must give its own reason.
    /// </summary>
    [Theory]
    [InlineData("nonsense", "neither \"sqlite:PATH\" nor a PostgreSQL connection string")]
    [InlineData("sqlite:", "names no file")]
    public async Task A_bad_database_setting_fails_the_start_with_its_reason(string db, string reason)
    {
        var dataDir = Directory.CreateTempSubdirectory("ruvevezar-start-").FullName;
        try
        {
            var error = await Assert.ThrowsAsync<ArgumentException>(() =>
                GameServices.StartAsync(new ServicesOptions { DataDir = dataDir, Db = db }));
            Assert.Contains(reason, error.Message);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task Addresses_chosen_at_listen_time_are_asked_for_once_the_host_is_built_and_take_the_place_of_Urls()
    {
        var dataDir = Directory.CreateTempSubdirectory("ruvevezar-start-").FullName;
        var asked = 0;
        try
        {
            // Declared inside the try, so the services are disposed when the block is left, before
            // the finally deletes their folder.
            await using var services = await GameServices.StartAsync(new ServicesOptions
            {
                DataDir = dataDir,
                // would fail to bind, were it used
                Urls = "http://256.0.0.1:1",
                UrlsAtListen = () =>
                {
                    asked++;
                    return "http://127.0.0.1:0";
                },
            });

            // A second call could return another address than the one bound, so one start must ask
            // exactly once.
            Assert.Equal(1, asked);
            Assert.Equal("127.0.0.1", services.BaseAddress.Host);
            // Port 0 lets the system pick a free port, so the reported address must carry the port
            // really bound and not the 0 that was asked for.
            Assert.NotEqual(0, services.BaseAddress.Port);
            using var http = new HttpClient();
            using var config = await http.GetAsync(services.ConfigUrl);
            Assert.Equal(System.Net.HttpStatusCode.OK, config.StatusCode);
            // The served configuration must contain the bound address, port included, which is
            // known only after listening has begun.
            Assert.Contains(services.BaseAddress.ToString(), await config.Content.ReadAsStringAsync());
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}

/// <summary>The standalone program's start when the database is not there.</summary>
public sealed class ProgramStartTests
{
    [Fact]
    public async Task A_database_that_cannot_be_reached_is_one_line_and_exit_code_1_without_its_password()
    {
        // Port 1 on loopback normally has no listener, so connecting fails without a network or a
        // database, and Timeout=5 bounds the attempt.
        const string db = "Host=127.0.0.1;Port=1;Username=nobody;Password=secret-password;Timeout=5";
        const string line = "The database cannot be used: Failed to connect to 127.0.0.1:1";
        var dataDir = Directory.CreateTempSubdirectory("ruvevezar-start-").FullName;
        using var output = new StringWriter();
        using var error = new StringWriter();
        try
        {
            // The lookup passed in answers null to every name, so the settings come from these
            // arguments alone.
            var code = await Program.RunAsync(["--demo", "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--db", db],
                output, error, _ => null, CancellationToken.None);

            Assert.Equal(1, code);
            // The whole error text is compared, so a stack trace or a second line would fail the
            // test.
            Assert.Equal(line + Environment.NewLine, error.ToString());
            // Both writers are searched, because the password must not appear in normal output
            // either.
            Assert.DoesNotContain("secret-password", error.ToString() + output);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
