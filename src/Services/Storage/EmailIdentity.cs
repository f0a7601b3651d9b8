namespace RuvevEzarKicking.Services.Storage;

/// <summary>
/// Which scores belong to one player: e-mail addresses compare trimmed and case-folded, while every
/// row keeps the address as it was posted.
/// </summary>
public static class EmailIdentity
{
    /// <summary>The form two addresses of the same player share.</summary>
    public static string Key(string email)
    {
        ArgumentNullException.ThrowIfNull(email);
        // Computed here and never by the database, so SQLite and PostgreSQL fold every script alike.
        return email.Trim().ToLowerInvariant();
    }
}
