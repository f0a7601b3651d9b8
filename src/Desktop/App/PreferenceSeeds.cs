using System.Globalization;
using RuvevEzarKicking.Desktop.CommandLine;
using RuvevEzarKicking.Platform.Stores;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// Seeds the preference store from --pref as the club's host application would: "HighScore" and
/// "isFirstTime" are whole numbers (the host writes them with the integer setter), every other key
/// is text.
/// </summary>
internal static class PreferenceSeeds
{
    public static readonly string[] IntegerKeys = ["HighScore", "isFirstTime"];

    /// <summary>Checks every seed before writing any, so a bad one leaves the store as it was.</summary>
    public static void Apply(PreferenceStore store, IReadOnlyList<KeyValuePair<string, string>> seeds)
    {
        var ints = new Dictionary<string, int>();
        foreach (var (key, value) in seeds)
        {
            if (!IntegerKeys.Contains(key)) continue;
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                throw new CommandLineException($"--pref {key} needs a whole number, not '{value}'");
            ints[key] = n;
        }
        foreach (var (key, value) in seeds)
        {
            if (IntegerKeys.Contains(key)) store.SetInt(key, ints[key]);
            else store.SetString(key, value);
        }
    }
}
