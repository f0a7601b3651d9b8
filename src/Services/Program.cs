/*
 * Runs the services as a console program and turns the outcome into an exit code. Main hands the
 * real console and environment to RunAsync, which takes them as parameters and so can run without
 * them. RunAsync parses the arguments, starts the services, prints the configuration address and
 * waits for shutdown.
 */
using System.Data.Common;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Scores;

namespace RuvevEzarKicking.Services;

public static class Program
{
    public const string DemoKeyLine =
        "Signing with the public demo key (--demo): anyone can post scores; a club's services need a key of their own.";

    public static Task<int> Main(string[] args) =>
        RunAsync(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, CancellationToken.None);

    /// <summary>The standalone program: runs until <paramref name="stop"/> or Ctrl+C; the exit code.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error,
        Func<string, string?> environment, CancellationToken stop)
    {
        // When parsing ends the run, its exit code is passed on and nothing is started.
        if (!CommandLine.TryParse(args, output, error, out var options, out var exitCode, environment))
            return exitCode;
        try
        {
            if (options.AllowDemoKey)
                await output.WriteLineAsync(DemoKeyLine);
            // Disposed on leaving the try block, so the services are shut down before the exit
            // code is returned or an error is printed.
            await using var services = await GameServices.StartAsync(options, stop);
            await output.WriteLineAsync("Configuration: " + services.ConfigUrl);
            await services.WaitForShutdownAsync(stop);
            return 0;
        }
        catch (SigningKeyException e)
        {
            await error.WriteLineAsync("error: " + e.Message);
            return CommandLineConventions.RefusedExitCode;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync(e.Message);
            return 1;
        }
        catch (DbException e)
        {
            await error.WriteLineAsync("The database cannot be used: " + e.Message);
            return 1;
        }
    }
}
