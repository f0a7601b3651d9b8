using RuvevEzarKicking.Services.Hosting;

namespace RuvevEzarKicking.Services;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (!CommandLine.TryParse(args, Console.Out, Console.Error, out var options, out var exitCode))
            return exitCode;
        try
        {
            await using var services = await GameServices.StartAsync(options);
            Console.WriteLine("Configuration: " + services.ConfigUrl);
            await services.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync(e.Message);
            return 1;
        }
    }
}
