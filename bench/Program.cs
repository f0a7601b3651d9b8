using BenchmarkDotNet.Running;

namespace RuvevEzarKicking.Bench;

public static class Program
{
    public static async Task Main(string[] args)
    {
        // Named plain runners first; everything else goes to BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "services")
        {
            await Services.ServicesBenchmark.RunAsync(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "desktop")
        {
            Environment.ExitCode = Desktop.DesktopFrameBenchmark.Run(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
