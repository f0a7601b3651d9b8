namespace RuvevEzarKicking.Platform.Sharing;

/// <summary>
/// One picture to share, already PNG-encoded. <see cref="Target"/> names a preferred app; null or
/// empty lets the platform's own chooser open.
/// </summary>
public sealed record ShareRequest(byte[] Png, int Width, int Height, string Subject, string Message, string? Target);
