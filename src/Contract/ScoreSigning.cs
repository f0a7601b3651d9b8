namespace RuvevEzarKicking.Contract;

/// <summary>The key that signs score posts, and the one rule every key of the game and its services follows.</summary>
public static class ScoreSigning
{
    /// <summary>The demo key: public, for demonstrations and the game's own embedded services.</summary>
    public const string DemoKey = "RuvevEzarDemoSigningKey-0123456789abcdef";

    public const int KeyLength = 40;

    /// <summary>
    /// Null for a usable key: exactly <see cref="KeyLength"/> printable ASCII characters (0x20 to 0x7E).
    /// Otherwise what is wrong with it ("must be ..."), to follow the key's name; the words never
    /// repeat the key itself.
    /// </summary>
    public static string? CheckKey(string? key)
    {
        if (key is null || key.Length != KeyLength)
            return $"must be exactly {KeyLength} printable ASCII characters, not {key?.Length ?? 0}";
        for (var i = 0; i < key.Length; i++)
            if (key[i] is < ' ' or > '~')
                return $"must be {KeyLength} printable ASCII characters, and character {i + 1} is not printable ASCII";
        return null;
    }

    public static bool IsValidKey(string? key) => CheckKey(key) is null;
}
