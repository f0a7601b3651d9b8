/*
 * Builds JSON texts for the fuzz tests: Value gives well-formed JSON and calls itself for arrays
 * and objects, while Broken gives bytes that are malformed or at the edge of it. The randomness
 * comes from the caller's Random, so the same seed and call order give the same texts.
 */
using System.Text;

namespace RuvevEzarKicking.Services.Tests.Fuzz;

/// <summary>Random JSON texts: every kind of value, odd numbers and strings, long arrays, deep nesting.</summary>
internal static class RandomJson
{
    /// <summary>
    /// Includes numbers just past the int and long ranges, and 1e400, which no double can hold.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "0", "-0", "1", "-1", "1.5", "1e400", "-1e400", "2147483647", "2147483648", "-2147483649",
        "9223372036854775808", "123456789012345678901234567890", "1E-400", "0.0000001",
    ];

    private static readonly string[] Strings =
    [
        "\"\"", "\"\\u0000\"", "\"a\\u0000b\"", "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"😀\"", "\"RuvevEzar\"",
        "\"00000000-0000-0000-0000-000000000000\"", "\"2147483648\"", "\"-0\"", "\"007\"", "\" 7\"", "\"7 \"",
        "\"+7\"", "\"1e3\"", "\"\\\"\"", "\"\\n\"", "\"nick\"",
    ];

    public static string Value(Random random, int depth = 0)
    {
        // Containers are drawn down to depth 3. From depth 4 on only cases 0 to 4 remain, which
        // ends the recursion.
        switch (random.Next(depth > 3 ? 5 : 9))
        {
            case 0: return "null";
            case 1: return random.Next(2) == 0 ? "true" : "false";
            case 2: return Numbers[random.Next(Numbers.Length)];
            case 3: return Strings[random.Next(Strings.Length)];
            case 4: return "\"" + new string((char)random.Next('a', 'z' + 1), random.Next(1, 3000)) + "\"";
            case 5: return "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(_ => Value(random, depth + 1))) + "]";
            case 6:
                // About half the names are "score", so one object can repeat that key.
                return "{" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(i =>
                    "\"" + (random.Next(2) == 0 ? "k" + i : "score") + "\":" + Value(random, depth + 1))) + "}";
            case 7: return "[" + string.Join(",", Enumerable.Repeat("1", random.Next(1000, 4000))) + "]";
            default:
                // Gives 8 to 299 levels without recursion, on both sides of System.Text.Json's
                // default depth limit of 64.
                var levels = random.Next(8, 300);
                return new string('[', levels) + "1" + new string(']', levels);
        }
    }

    /// <summary>A text that is not JSON, or not quite.</summary>
    public static byte[] Broken(Random random) => random.Next(5) switch
    {
        0 => [(byte)'{', 0xC3, 0x28, (byte)'}'],
        1 => Encoding.UTF8.GetBytes("{\"user\":" + new string('{', random.Next(1, 2000))),
        2 => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"user\":null}")],
        3 => Enumerable.Range(0, random.Next(1, 200)).Select(_ => (byte)random.Next(256)).ToArray(),
        _ => Encoding.UTF8.GetBytes("{\"user\":{}}\0{\"user\":{}}"),
    };
}
