using RuvevEzarKicking.Desktop.App;
using RuvevEzarKicking.Desktop.CommandLine;

namespace RuvevEzarKicking.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HelpText.Build());
            return 0;
        }
        return DesktopProgram.Run(options);
    }
}
