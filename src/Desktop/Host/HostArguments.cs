/*
 * Guards for argument arrays that arrive untyped: Activity and Text index the array directly, so
 * Count has to pass first; a null or wrongly typed entry then ends in an ArgumentException naming
 * the member.
 */
namespace RuvevEzarKicking.Desktop.Host;

/// <summary>Checks what crosses the bridge into the desktop host's classes.</summary>
internal static class HostArguments
{
    public static void Count(object?[] args, int expected, string member)
    {
        if (args.Length != expected)
            throw new ArgumentException($"{member} takes {expected} arguments, got {args.Length}.");
    }

    public static DesktopActivity Activity(object?[] args, string member) =>
        args[0] as DesktopActivity ?? throw new ArgumentException($"{member} needs the current activity as its first argument.");

    /// <summary>
    /// The index counts from 0 but the message from 1, so a failure at index 1 reads "argument 2".
    /// </summary>
    public static string Text(object?[] args, int index, string member) =>
        args[index] as string ?? throw new ArgumentException($"{member} needs a text as argument {index + 1}.");
}
