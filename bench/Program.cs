/*
 * Picks one benchmark by the first command-line word and runs it to the end. A named runner gets
 * the words after its name, so it reads its own arguments from index 0. With any other word, or
 * none, the whole line goes to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace RuvevEzarKicking.Bench;

public static class Program
{
    public static async Task Main(string[] args)
    {
        // Named plain runners first; everything else goes to BenchmarkDotNet.
        switch (args.Length > 0 ? args[0] : "")
        {
            case "services":
                await Services.ServicesBenchmark.RunAsync(args[1..]);
                return;
            case "assets":
                await Assets.AssetsBenchmark.RunAsync(args[1..]);
                return;
            case "alloc":
                // The number returned becomes the process exit code, so a script can tell failure
                // from success.
                Environment.ExitCode = await Alloc.AllocBenchmark.RunAsync(args[1..]);
                return;
            case "startup":
                await Startup.StartupBenchmark.RunAsync(args[1..]);
                return;
            case "play":
                await Soak.HeadlessPlayBenchmark.RunAsync(args[1..]);
                return;
            case "replay":
                await Replay.ReplayBenchmark.RunAsync(args[1..]);
                return;
            case "leaderboard":
                Environment.ExitCode = Screens.LeaderBoardFrameBenchmark.Run(args[1..]);
                return;
            case "launch":
                Environment.ExitCode = Launch.LaunchBenchmark.Run(args[1..]);
                return;
            case "desktop":
                Environment.ExitCode = Desktop.DesktopFrameBenchmark.Run(args[1..]);
                return;
            default:
                // The line is passed on whole, since its first word is then an argument for
                // BenchmarkDotNet itself.
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return;
        }
    }
}
