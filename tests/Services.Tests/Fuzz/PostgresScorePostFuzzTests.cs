using RuvevEzarKicking.Services.Storage;
using RuvevEzarKicking.Services.Tests.Support;

namespace RuvevEzarKicking.Services.Tests.Fuzz;

/// <summary>The fuzzed services over a fresh schema of the PostgreSQL server named by RUVEVEZAR_TEST_PG.</summary>
public sealed class PostgresFuzzedServices : FuzzedServices
{
    private readonly PostgresBackend _backend = new();

    public override string? SkipReason => _backend.SkipReason;

    protected override Task<string?> DatabaseAsync() => _backend.NewDatabaseAsync();

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        await _backend.DisposeAsync();
    }
}

/// <summary>The score post fuzz against PostgreSQL, which refuses some texts SQLite stores.</summary>
public sealed class PostgresScorePostFuzzTests(PostgresFuzzedServices services) : ScorePostFuzzTests(services), IClassFixture<PostgresFuzzedServices>
{
    [SkippableFact]
    public void The_cases_reach_postgresql()
    {
        Skip.If(services.SkipReason is not null, services.SkipReason);
        Assert.Equal("PostgreSQL", ScoreStoreFactory.Describe(services.Services.Store));
    }
}
