using RuvevEzarKicking.Desktop.CommandLine;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// The build settings in force: the settings file in the data folder, then the embedded services'
/// addresses, then --setting, then --config-url. Later sources win.
/// </summary>
internal static class SettingsAssembly
{
    /// <summary>Reads the file and the command line; throws <see cref="CommandLineException"/> on a bad name or value.</summary>
    public static BuildSettings Read(DesktopOptions options, string dataFolder)
    {
        var settings = BuildSettings.Load(Path.Combine(dataFolder, DataFolder.SettingsFileName), out var errors);
        if (errors.Count > 0) throw new CommandLineException(string.Join("; ", errors));
        ApplyCommandLine(settings, options);
        return settings;
    }

    /// <summary>Points the settings at running services, keeping what the command line asked for.</summary>
    public static void UseServices(BuildSettings settings, Contract.ServiceAddresses addresses, DesktopOptions options)
    {
        settings.UseServicesAt(addresses);
        ApplyCommandLine(settings, options);
    }

    private static void ApplyCommandLine(BuildSettings settings, DesktopOptions options)
    {
        foreach (var (name, value) in options.Settings)
            if (!settings.TrySet(name, value, out var error))
                throw new CommandLineException($"--setting {name}: {error}");
        if (options.ConfigUrl is not null) settings.defaultConfigUrl = options.ConfigUrl;
    }
}
