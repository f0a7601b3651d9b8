namespace RuvevEzarKicking.Services.Tests.Hosting;

/// <summary>A start that cannot succeed says why, with the error the standalone program reports.</summary>
public sealed class StartTests
{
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
}
