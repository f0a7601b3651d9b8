namespace RuvevEzarKicking.Services.Storage;

/// <summary>A leaderboard row as moderators see it, with the address of the player's latest accepted post.</summary>
public sealed record RankedPlayer(
    string UserName,
    string UserEmail,
    int Score,
    string SessionId,
    DateTimeOffset ReceivedAt);

/// <summary>An address whose score posts are refused, as it was given when banned.</summary>
public sealed record BanEntry(string UserEmail, DateTimeOffset BannedAt);

/// <summary>What erasing one address removed.</summary>
public sealed record ErasedPlayer(long Scores, long BestEntries);
