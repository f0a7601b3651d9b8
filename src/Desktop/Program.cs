/*
 * Parses the command line and hands the options to DesktopProgram.Run; when parsing returns false,
 * its exit code ends the process instead.
 */
using RuvevEzarKicking.Desktop.App;
using RuvevEzarKicking.Desktop.CommandLine;

namespace RuvevEzarKicking.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopCommandLine.TryParse(args, Console.Out, Console.Error, out var options, out var exitCode))
            return exitCode;
        return DesktopProgram.Run(options);
    }
}
