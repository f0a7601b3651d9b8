namespace RuvevEzarKicking.Services.Scores;

/// <summary>The key this run checks score signatures with, resolved once at start (see <see cref="SigningKey"/>).</summary>
internal sealed record ScoreSigningKey(string Value);
