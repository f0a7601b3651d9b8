/*
 * Checks how AdminAccess.Resolve turns a token file into an access object and which Authorization
 * headers that object accepts. It also covers the way there: the command line option that names
 * the file, and a service start that fails when the file is missing. The tests write real files to
 * a temporary folder that Dispose removes.
 */
using RuvevEzarKicking.Services.Admin;
using RuvevEzarKicking.Services.Hosting;

namespace RuvevEzarKicking.Services.Tests.Admin;

/// <summary>Where the moderators' token comes from, what it must look like, and how a request's header is judged.</summary>
public sealed class AdminTokenTests : IDisposable
{
    /// <summary>
    /// At 22 printable characters this clears the 16-character minimum that the refusal test below
    /// expects.
    /// </summary>
    private const string Token = "0123456789abcdef-token";
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case has a folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("admin-token-").FullName;

    private string TokenFile(string text)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData(Token)]
    [InlineData(Token + "\n")]
    [InlineData("  " + Token + "\r\n\r\n")]
    public void The_token_file_is_read_without_surrounding_white_space(string text)
    {
        var access = AdminAccess.Resolve(null, TokenFile(text));

        Assert.True(access.Enabled);
        Assert.True(access.Accepts("Bearer " + Token));
        // The added "x" makes the header differ from the token, so a match on just the beginning
        // would show up here.
        Assert.False(access.Accepts("Bearer " + text + "x"));
    }

    /// <summary>
    /// The line break alone counts as an empty token once trimmed. The last two cases have 17
    /// characters, enough for the length rule, and fail on the inner space and on the é: trimming
    /// touches only the ends.
    /// </summary>
    [Theory]
    [InlineData("", "shorter than 16 characters")]
    [InlineData("\n", "shorter than 16 characters")]
    [InlineData("short-token", "shorter than 16 characters")]
    [InlineData("0123456789 abcdef", "only printable ASCII characters without spaces")]
    [InlineData("0123456789abcdefé", "only printable ASCII characters without spaces")]
    public void A_weak_or_odd_token_stops_the_start_with_the_reason(string text, string reason)
    {
        var file = TokenFile(text);

        var refused = Assert.Throws<ArgumentException>(() => AdminAccess.Resolve(null, file));

        Assert.Contains(reason, refused.Message);
        // The message has to name the file too, so whoever starts the service knows which one to
        // mend.
        Assert.Contains(file, refused.Message);
    }

    [Fact]
    public async Task A_missing_token_file_fails_the_start_naming_the_file()
    {
        var missing = Path.Combine(_folder, "no-such-token.txt");

        // ThrowsAnyAsync also accepts derived types such as FileNotFoundException, where
        // ThrowsAsync would insist on IOException itself.
        var refused = await Assert.ThrowsAnyAsync<IOException>(() => GameServices.StartAsync(new ServicesOptions
        {
            DataDir = _folder,
            AdminTokenFile = missing,
        }));

        Assert.Contains("no-such-token.txt", refused.Message);
    }

    [Fact]
    public void Without_token_or_file_moderation_is_off_and_accepts_nothing()
    {
        var access = AdminAccess.Resolve(null, null);

        Assert.False(access.Enabled);
        // With no token configured, a header with nothing after the scheme must not count as a
        // match for the missing token.
        Assert.False(access.Accepts("Bearer "));
        Assert.False(access.Accepts(null));
    }

    [Theory]
    [InlineData(new[] { "--admin-token-file", "admin.txt" }, "admin.txt")]
    [InlineData(new[] { "--admin-token-file=/srv/admin token" }, "/srv/admin token")]
    [InlineData(new string[0], null)]
    public void The_command_line_names_the_token_file(string[] args, string? expected)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        // The collected error text serves as the assert message, so a failed parse shows its
        // reason.
        Assert.True(CommandLine.TryParse([.. args, "--demo"], output, error, out var options, out _), error.ToString());
        Assert.Equal(expected, options!.AdminTokenFile);
    }

    [Theory]
    [InlineData("--admin-token-file", "error: --admin-token-file needs a value")]
    [InlineData("--admin-token-file a --admin-token-file b", "error: --admin-token-file is given more than once")]
    public void A_bad_token_file_option_is_one_error_line(string line, string message)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        // Splitting at spaces leaves the option as the last argument in the first case, with no
        // value to follow it, and gives four arguments in the second.
        Assert.False(CommandLine.TryParse(line.Split(' '), output, error, out _, out var exitCode));
        Assert.Equal(2, exitCode);
        // Comparing the whole output, less its final line break, also proves that nothing else was
        // printed.
        Assert.Equal(message, error.ToString().TrimEnd());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
