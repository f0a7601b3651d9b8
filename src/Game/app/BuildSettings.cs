using System.Text.Json;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.App;

/// <summary>
/// Settings of the build: service addresses and the score post's signing key. They come from a
/// settings file and the command line; the defaults are the embedded demo services' values.
/// </summary>
public sealed class BuildSettings
{
    public const string DemoSigningKey = Contract.ScoreSigning.DemoKey;
    public const string DemoBaseAddress = "http://127.0.0.1:5080/";
    public const string ConfigPath = Contract.ServicePaths.Config;

    public string signingKey = DemoSigningKey;
    public string defaultConfigUrl = Demo.ConfigUrl;
    public string officialRulesUrl = Demo.RulesUrl;
    public string bonusFeedUrl = Demo.BonusFeedUrl;
    public string profileServiceUrl = Demo.ProfileServiceUrl;

    /// <summary>The settings of the game <paramref name="context"/> belongs to; the host sets them before the scene loads, the defaults otherwise.</summary>
    public static BuildSettings Of(GameContext context) => context.GetOrAdd(static () => new BuildSettings());

    public static readonly string[] Names = ["signingKey", "defaultConfigUrl", "officialRulesUrl", "bonusFeedUrl", "profileServiceUrl"];

    /// <summary>Sets one setting by name; false for an unknown name or an unusable value.</summary>
    public bool TrySet(string name, string value, out string error)
    {
        error = string.Empty;
        switch (name)
        {
            case "signingKey":
                if (Contract.ScoreSigning.CheckKey(value) is { } wrong)
                {
                    error = $"signingKey {wrong}.";
                    return false;
                }
                signingKey = value;
                return true;
            case "defaultConfigUrl": defaultConfigUrl = value; return true;
            case "officialRulesUrl": officialRulesUrl = value; return true;
            case "bonusFeedUrl": bonusFeedUrl = value; return true;
            case "profileServiceUrl": profileServiceUrl = value; return true;
            default:
                error = $"Unknown setting '{name}'. Known settings: {string.Join(", ", Names)}.";
                return false;
        }
    }

    private static Contract.ServiceAddresses Demo => Contract.ServiceAddresses.At(new Uri(DemoBaseAddress));

    /// <summary>Points every service address at the addresses a running server reports (the embedded services).</summary>
    public void UseServicesAt(Contract.ServiceAddresses addresses)
    {
        ArgumentNullException.ThrowIfNull(addresses);
        defaultConfigUrl = addresses.ConfigUrl;
        officialRulesUrl = addresses.RulesUrl;
        bonusFeedUrl = addresses.BonusFeedUrl;
        profileServiceUrl = addresses.ProfileServiceUrl;
    }

    /// <summary>Points every service address at the services on the server at <paramref name="baseAddress"/>.</summary>
    public void UseServicesAt(Uri baseAddress) => UseServicesAt(Contract.ServiceAddresses.At(baseAddress));

    /// <summary>Reads a JSON settings file of name/value pairs; unknown names are reported, not ignored.</summary>
    public static BuildSettings Load(string? path, out List<string> errors)
    {
        errors = new List<string>();
        var settings = new BuildSettings();
        if (path is null || !File.Exists(path)) return settings;
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new();
            foreach (var (k, v) in values)
                if (!settings.TrySet(k, v, out var e)) errors.Add($"{path}: {e}");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            errors.Add($"{path}: {e.Message}");
        }
        return settings;
    }
}
