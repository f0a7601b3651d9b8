/*
 * Tests addresses with one compiled, case-insensitive pattern, built once and shared by every
 * call.
 */
using System.Text.RegularExpressions;

namespace RuvevEzarKicking.Screens;

/// <summary>Tells whether a text is a well-formed e-mail address.</summary>
public static class Validator
{
    private const string EmailPattern =
        "^(?!\\.)(\"([^\"\\r\\\\]|\\\\[\"\\r\\\\])*\"|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\\.)\\.)*)(?<!\\.)@[a-z0-9][\\w\\.-]*[a-z0-9]\\.[a-z][a-z\\.]*[a-z]$";

    public static readonly Regex ValidEmailRegex = CreateValidEmailRegex();

    public static Regex CreateValidEmailRegex() =>
        new(EmailPattern, RegexOptions.IgnoreCase | RegexOptions.Compiled);

    public static bool EmailIsValid(string emailAddress) => ValidEmailRegex.IsMatch(emailAddress);
}
