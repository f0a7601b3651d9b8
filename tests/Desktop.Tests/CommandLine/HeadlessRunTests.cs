using System.Text.RegularExpressions;
using RuvevEzarKicking.Desktop.Tests.Window;
using RuvevEzarKicking.Platform.Stores;

namespace RuvevEzarKicking.Desktop.Tests.CommandLine;

/// <summary>The real program run with --headless: no display needed.</summary>
public sealed partial class HeadlessRunTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-headless-").FullName;

    private DesktopProcess Run(params string[] args)
    {
        var program = DesktopProcess.Start(null, ["--headless", "--data-dir", _folder, .. args]);
        Assert.True(program.WaitForExit(Generous), "the program did not finish\n" + program.Describe());
        return program;
    }

    [Fact]
    public void Starts_the_embedded_services_under_the_data_folder_and_points_the_configuration_at_them()
    {
        using var program = Run("--frames", "30");
        Assert.True(program.ExitCode == 0, program.Describe());

        var log = File.ReadAllText(Path.Combine(_folder, "game.log"));
        var address = ServicesLine().Match(log);
        Assert.True(address.Success, "no services line in the log:\n" + log);
        Assert.Contains($"configuration {address.Groups[1].Value}shared/Orrin/ruvevezar/config.json", log);
        Assert.True(File.Exists(Path.Combine(_folder, "services", "ruvevezar.db")), "the services' data is not under the data folder");
        // Standard output carries the match lines only; the log goes to the file and standard error.
        Assert.DoesNotContain("Embedded services", program.Output);
    }

    [Fact]
    public void Given_a_configuration_address_it_starts_no_services_and_uses_that_address()
    {
        using var program = Run("--frames", "5", "--config-url", "http://127.0.0.1:9/c.json", "--log", Path.Combine(_folder, "other.log"));
        Assert.True(program.ExitCode == 0, program.Describe());
        var log = File.ReadAllText(Path.Combine(_folder, "other.log"));
        Assert.DoesNotContain("Embedded services", log);
        Assert.Contains("configuration http://127.0.0.1:9/c.json", log);
        Assert.False(Directory.Exists(Path.Combine(_folder, "services")));
    }

    [Fact]
    public void Preference_seeds_are_stored_as_the_host_would_store_them()
    {
        using var program = Run("--frames", "2", "--no-embedded-services",
            "--pref", "HighScore=12", "--pref", "isFirstTime=0", "--pref", "username=Kim", "--pref", "email=kim@example.org");
        Assert.True(program.ExitCode == 0, program.Describe());

        var store = PreferenceStore.InFolder(_folder);
        Assert.Equal(12, store.GetInt("HighScore", -1));
        Assert.Equal(0, store.GetInt("isFirstTime", -1));
        Assert.Equal("Kim", store.GetString("username"));
        Assert.Equal("kim@example.org", store.GetString("email"));
    }

    [Theory]
    [InlineData("--pref HighScore=lots", "--pref HighScore needs a whole number")]
    [InlineData("--setting nope=1", "Unknown setting 'nope'")]
    [InlineData("--setting signingKey=short", "signingKey must be 40 ASCII characters")]
    public void A_bad_seed_or_setting_exits_2_with_the_reason_and_changes_nothing(string line, string reason)
    {
        using var program = Run(["--no-embedded-services", "--pref", "username=Kim", .. line.Split(' ')]);
        Assert.Equal(2, program.ExitCode);
        Assert.Contains(reason, program.Errors);
        Assert.False(File.Exists(Path.Combine(_folder, PreferenceStore.DefaultFileName)), "a refused run wrote preferences");
    }

    [GeneratedRegex(@"Embedded services on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ServicesLine();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
