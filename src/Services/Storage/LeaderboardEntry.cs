namespace RuvevEzarKicking.Services.Storage;

/// <summary>A player's best score; the e-mail address stays in the store.</summary>
public sealed record LeaderboardEntry(
    string UserName,
    int Score,
    string SessionId,
    DateTimeOffset ReceivedAt,
    bool Verified = false);
