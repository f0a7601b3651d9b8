namespace RuvevEzarKicking.Services.Storage;

/// <summary>One accepted score post, as stored.</summary>
public sealed record ScoreEntry(
    string SessionId,
    string UserName,
    string UserEmail,
    int Score,
    DateTimeOffset ReceivedAt);
