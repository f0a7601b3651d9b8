namespace RuvevEzarKicking.Services.Storage;

/// <summary>Durable storage of scores and profile nicknames.</summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Creates the schema if it is missing.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>
    /// Stores a score durably. False when its session id is already stored (nothing is written then).
    /// </summary>
    Task<bool> TryAddScoreAsync(ScoreEntry entry, CancellationToken ct);

    /// <summary>Best score per e-mail address, best first, earlier first on equal scores.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(int limit, CancellationToken ct);

    Task<ScoreEntry?> FindScoreAsync(string sessionId, CancellationToken ct);

    Task<long> CountScoresAsync(CancellationToken ct);

    /// <summary>Stores many scores in one go (setting up large data sets); duplicates are skipped.</summary>
    Task BulkInsertAsync(IEnumerable<ScoreEntry> entries, CancellationToken ct);

    /// <summary>Stores the nickname of the profile identified by <paramref name="profileKey"/>.</summary>
    Task SetNicknameAsync(string profileKey, string nickname, CancellationToken ct);

    Task<string?> GetNicknameAsync(string profileKey, CancellationToken ct);

    /// <summary>Completes when the store answers a query and throws when it cannot: one indexed lookup, cheap enough for every health check.</summary>
    Task PingAsync(CancellationToken ct) => FindScoreAsync("", ct);
}
