using RuvevEzarKicking.Contract;

namespace RuvevEzarKicking.Services.Scores;

/// <summary>The key shared with the game that signs score posts.</summary>
public static class SigningKey
{
    public const string EnvironmentVariable = "RUVEVEZAR_SIGNING_KEY";

    /// <summary>In order: an explicit key, the key file, the environment variable, the demo default.</summary>
    public static string Resolve(string? explicitKey, string? keyFile)
    {
        string key;
        if (!string.IsNullOrEmpty(explicitKey))
            key = explicitKey;
        else if (!string.IsNullOrEmpty(keyFile))
            key = File.ReadAllText(keyFile).Trim();
        else if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } fromEnv)
            key = fromEnv.Trim();
        else
            key = ScoreSigning.DemoKey;
        if (key.Length == 0 || key.Any(c => c is < ' ' or > '~'))
            throw new ArgumentException("The signing key must be non-empty printable ASCII.");
        return key;
    }
}
