namespace RuvevEzarKicking.Desktop.App;

/// <summary>Where the program keeps preferences, saves, the picture cache, logs and the services' data.</summary>
internal static class DataFolder
{
    public const string Name = "RuvevEzarKicking";
    public const string LogFileName = "game.log";
    public const string ServicesFolder = "services";
    public const string SettingsFileName = "settings.json";

    public static string Resolve(string? given) =>
        Path.GetFullPath(given ?? Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            Name));
}
