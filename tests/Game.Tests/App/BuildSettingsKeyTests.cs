/*
 * Offers signing keys to BuildSettings.TrySet and checks its answer, its reason and the key it
 * leaves in place. The cases cover the wrong length and a tab, a delete character and an accented
 * letter inside a key of the right length.
 */
namespace RuvevEzarKicking.Tests.App;

/// <summary>The build's signing key follows the same rule as the services' keys.</summary>
public sealed class BuildSettingsKeyTests
{
    /// <summary>
    /// The accepted key has spaces and a tilde, the two ends of printable ASCII. Positions in the
    /// messages count from one: 36 good characters come before the bad one, so it is character 37.
    /// </summary>
    [Theory]
    [InlineData("Game-Side-Key 0123456789 abcdefghijklm~!", null)]
    [InlineData("short", "signingKey must be exactly 40 printable ASCII characters, not 5.")]
    [InlineData("", "signingKey must be exactly 40 printable ASCII characters, not 0.")]
    [InlineData("Game-Side-Key-0123456789-abcdefghijklmnop", "signingKey must be exactly 40 printable ASCII characters, not 41.")]
    [InlineData("Game-Side-Key-0123456789-abcdefghijk\tmno", "signingKey must be 40 printable ASCII characters, and character 37 is not printable ASCII.")]
    [InlineData("Game-Side-Key-0123456789-abcdefghijk\u007fmno", "signingKey must be 40 printable ASCII characters, and character 37 is not printable ASCII.")]
    [InlineData("Game-Side-Key-0123456789-abcdefghijk\u00e9mno", "signingKey must be 40 printable ASCII characters, and character 37 is not printable ASCII.")]
    public void A_key_is_taken_only_when_it_is_40_printable_ASCII_characters(string key, string? error)
    {
        var settings = new BuildSettings();

        var taken = settings.TrySet("signingKey", key, out var reason);

        Assert.Equal(error is null, taken);
        Assert.Equal(error ?? "", reason);
        // A refused key changes nothing: the demo key is still set.
        Assert.Equal(error is null ? key : BuildSettings.DemoSigningKey, settings.signingKey);
    }
}
