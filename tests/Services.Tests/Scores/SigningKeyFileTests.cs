/*
 * Writes key files into a temporary folder and checks which keys the services then accept, or how
 * the program refuses to start. The rotation test runs the services in process and posts with
 * several keys. The refusal tests go through RunAsync, which calls the program's own entry point
 * with captured output and compares the exit code and the exact error text. KeyFile reuses one
 * path, so a test's later file replaces its earlier one.
 */
using System.Net;
using System.Text;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Tests.Hosting;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Scores;

/// <summary>Key files with several keys (rotation), and every way a key file or key can refuse the start.</summary>
public sealed class SigningKeyFileTests : IDisposable
{
    /// <summary>
    /// Each key is exactly 40 printable ASCII characters, the length the services demand. The
    /// refusal cases below are built by damaging these keys, so changing a length here changes the
    /// expected messages.
    /// </summary>
    private const string OldKey = "RotationOldKey-0123456789abcdefghijklmno";
    private const string NewKey = "RotationNewKey-0123456789abcdefghijklmno";
    private const string OtherKey = "RotationOtherKey-0123456789abcdefghijklm";

    private readonly string _folder = Directory.CreateTempSubdirectory("ruvevezar-keys-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Takes raw bytes so that a test can write a byte-order mark or invalid UTF-8, which a string
    /// could not carry unchanged.
    /// </summary>
    private string KeyFile(byte[] content)
    {
        var path = Path.Combine(_folder, "keys.txt");
        File.WriteAllBytes(path, content);
        return path;
    }

    private string KeyFile(string content) => KeyFile(Encoding.UTF8.GetBytes(content));

    [Fact]
    public async Task Every_key_of_the_file_signs_accepted_posts_and_no_other_key_does()
    {
        // a byte-order mark, Windows line ends, blank lines, whitespace round a key and a key given twice
        var file = KeyFile([.. Encoding.UTF8.Preamble,
            .. Encoding.UTF8.GetBytes($"\r\n  {OldKey}\t\r\n\r\n{NewKey}\r\n   \r\n{OldKey}\r\n")]);
        // AllowDemoKey is off, so the demo key posted below has to be refused like any other key
        // that is not in the file.
        await using var services = await InProcessServices.StartAsync(new ServicesOptions { SigningKeyFile = file, AllowDemoKey = false });

        async Task<HttpStatusCode> PostAsync(string key)
        {
            using var answer = await services.Http.SendAsync(
                ScorePost.New("Rotating", "rotating@example.com", 4).Request(services.Services.ScoreUrl, key));
            return answer.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await PostAsync(OldKey));
        Assert.Equal(HttpStatusCode.OK, await PostAsync(NewKey));
        Assert.Equal(HttpStatusCode.Unauthorized, await PostAsync(OtherKey));
        Assert.Equal(HttpStatusCode.Unauthorized, await PostAsync(ScoreSigning.DemoKey));
        // Only the two accepted posts left a row; the two refused ones stored nothing.
        Assert.Equal(2, await services.Services.Store.CountScoresAsync(CancellationToken.None));
    }

    public static TheoryData<string, string> RefusedFiles => new()
    {
        { $"{OldKey}\nshort\n", ": line 2 must be exactly 40 printable ASCII characters, not 5" },
        { $"{OldKey}\n\n\n{NewKey}x", ": line 4 must be exactly 40 printable ASCII characters, not 41" },
        { $"RotationOldKey\u00010123456789abcdefghijklmno", ": line 1 must be 40 printable ASCII characters, and character 15 is not printable ASCII" },
        { $"RotationOldKey\u007f0123456789abcdefghijklmno", ": line 1 must be 40 printable ASCII characters, and character 15 is not printable ASCII" },
        { "RotationOldKey-0123456789abcdefghijklm\u00f1\u00f1", ": line 1 must be 40 printable ASCII characters, and character 39 is not printable ASCII" },
        { "", " holds no key" },
        { "\n \n\t\r\n", " holds no key" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public async Task A_file_with_a_line_that_is_not_a_key_refuses_the_start_naming_the_line(string content, string reason)
    {
        var file = KeyFile(content);

        var (code, output, error) = await RunAsync("--signing-key-file", file);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal($"error: the signing key file {file}{reason}{Environment.NewLine}", error);
        // A refusal names the line and position but must not print key text, since error output
        // may end up in logs.
        Assert.DoesNotContain(OldKey, error);
        Assert.DoesNotContain(NewKey, error);
    }

    [Fact]
    public async Task Bytes_that_are_not_UTF_8_name_their_line()
    {
        // 0xFF cannot occur in UTF-8. After 39 good characters it stands at position 40, so the
        // line has the right length and fails on its content alone.
        var file = KeyFile([.. Encoding.ASCII.GetBytes(OldKey + "\n" + NewKey[..39]), 0xFF, (byte)'\n']);

        var (code, _, error) = await RunAsync("--signing-key-file", file);

        Assert.Equal(2, code);
        Assert.Equal($"error: the signing key file {file}: line 2 must be 40 printable ASCII characters, and character 40 is not printable ASCII{Environment.NewLine}", error);
    }

    [Fact]
    public async Task The_demo_key_in_the_file_or_the_environment_refuses_the_start()
    {
        var file = KeyFile(OldKey + "\n" + ScoreSigning.DemoKey + "\n");

        var fromFile = await RunAsync("--signing-key-file", file);
        // No key file is passed here, so the environment variable is the single source of the key.
        var fromEnvironment = await RunWithEnvironmentAsync(ScoreSigning.DemoKey);

        const string reason = "the signing key is the public demo key, which anyone can sign with; a club's services need a key of their own";
        Assert.Equal((2, "", "error: " + reason + Environment.NewLine), fromFile);
        Assert.Equal((2, "", "error: " + reason + Environment.NewLine), fromEnvironment);
    }

    [Fact]
    public async Task A_missing_unreadable_or_oversized_file_refuses_the_start()
    {
        var missing = Path.Combine(_folder, "none.txt");
        // A line is 41 bytes with its line feed. 65,536 / 41 rounds down to 1,598, and one line
        // more gives 1,599 * 41 = 65,559 bytes, just over 64 KiB. Every line is a valid key, so
        // size is the one reason to refuse.
        var oversized = KeyFile(string.Concat(Enumerable.Repeat(OldKey + "\n", 64 * 1024 / 41 + 1)));

        var (missingCode, _, missingError) = await RunAsync("--signing-key-file", missing);
        var (folderCode, _, folderError) = await RunAsync("--signing-key-file", _folder);
        var (oversizedCode, _, oversizedError) = await RunAsync("--signing-key-file", oversized);

        Assert.Equal((2, 2, 2), (missingCode, folderCode, oversizedCode));
        // Only the start is compared, because the rest of the message depends on the failed read.
        Assert.StartsWith($"error: the signing key file {missing} cannot be read: ", missingError);
        Assert.StartsWith($"error: the signing key file {_folder} cannot be read: ", folderError);
        Assert.Equal($"error: the signing key file {oversized} is larger than 64 KiB; it holds keys, one a line{Environment.NewLine}", oversizedError);
        Assert.All(new[] { missingError, folderError, oversizedError }, e => Assert.Single(e.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
    }

    private Task<(int Code, string Output, string Error)> RunAsync(params string[] args) => RunWithEnvironmentAsync(null, args);

    private async Task<(int Code, string Output, string Error)> RunWithEnvironmentAsync(string? environmentKey, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // Port 0 lets the system choose a free port. The lookup answers for one variable name and
        // returns null for the others, so the machine's real environment cannot change the result.
        var code = await Program.RunAsync(["--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(_folder, "data"), .. args],
            output, error, name => name == "RUVEVEZAR_SIGNING_KEY" ? environmentKey : null, CancellationToken.None);
        return (code, output.ToString(), error.ToString());
    }
}
