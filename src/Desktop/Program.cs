using RuvevEzarKicking.Desktop.Backend;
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
        foreach (var name in HelpText.InactiveGiven(options))
            Console.Error.WriteLine($"note: {name} is accepted but has no effect yet; it arrives with the game scene");

        using var window = DesktopWindow.Open(options.Width, options.Height, out var error);
        if (window is null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 1;
        }
        using var scene = new TestScene();
        Console.WriteLine($"font: {scene.FontSource}");
        return new FrameLoop(scene, options.FrameLimit, options.ScreenshotFile).Run();
    }
}
