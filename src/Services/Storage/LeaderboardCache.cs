namespace RuvevEzarKicking.Services.Storage;

/// <summary>
/// The last leaderboard read, reused for at most <see cref="MaxAge"/> (counted from before the read) or
/// until this instance changes the board itself. Other instances' changes show within that second.
/// </summary>
internal sealed class LeaderboardCache(TimeProvider clock)
{
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(1);

    private Snapshot? _snapshot;
    private long _generation;

    public void Invalidate() => Interlocked.Increment(ref _generation);

    public async Task<IReadOnlyList<LeaderboardEntry>> GetAsync(int limit,
        Func<int, CancellationToken, Task<IReadOnlyList<LeaderboardEntry>>> load, CancellationToken ct)
    {
        var generation = Interlocked.Read(ref _generation);
        var snapshot = Volatile.Read(ref _snapshot);
        if (snapshot is not null && snapshot.Generation == generation && snapshot.Limit == limit &&
            clock.GetElapsedTime(snapshot.ReadStarted) < MaxAge)
            return snapshot.Entries;
        var started = clock.GetTimestamp();
        var entries = await load(limit, ct);
        Volatile.Write(ref _snapshot, new Snapshot(generation, limit, started, entries));
        return entries;
    }

    private sealed record Snapshot(long Generation, int Limit, long ReadStarted, IReadOnlyList<LeaderboardEntry> Entries);
}
