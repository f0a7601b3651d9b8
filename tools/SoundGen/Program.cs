using RuvevEzarKicking.SoundGen.Sounds;
using RuvevEzarKicking.SoundGen.Synth;

// Writes every built-in sound of the game as 16-bit mono WAV. Deterministic: same files every run.
// Usage: dotnet run --project tools/SoundGen [output folder]   (default: src/Game/Resources/Sound)

var output = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Game", "Resources", "Sound");

var sounds = new (string Path, Func<float[]> Make)[]
{
    ("shoot", () => Impacts.Kick("shoot", withWhoosh: true, weight: 1.0)),
    ("goalkeeper_catch", () => Impacts.Catch("goalkeeper_catch")),
    ("whistle", () => Whistle.Referee("whistle")),
    ("crowd_goal", () => Crowd.Roar("crowd_goal", 4.0, 40)),
    ("crowd_out", () => Crowd.Groan("crowd_out", 2.6, 32)),
    ("button", () => Signals.Button("button")),
    ("ball_hit_bar", () => Impacts.PostClang("ball_hit_bar", 520)),
    ("ball_hit_net", () => Impacts.NetSwish("ball_hit_net")),
    ("ball_hit_player_wall", () => Impacts.PlayerWall("ball_hit_player_wall")),
    ("ball_hit_goal_signal", Signals.GoalChime),
    ("ball_hit_goal_extra_signal", Signals.ExtraChime),
    ("BG_crowd", () => Crowd.Stadium("BG_crowd", 6)),
    ("BG_Football_Menu", Music.Menu),
    ("BG_Football_Fast", Music.Fast),
    ("Match/kick_thump", () => Impacts.Kick("Match/kick_thump", withWhoosh: false, weight: 0.9)),
    ("Match/post_clang", () => Impacts.PostClang("Match/post_clang", 470)),
    ("Match/goal_horn", () => Signals.GoalHorn("Match/goal_horn")),
    ("Match/goal_roar", () => Crowd.Roar("Match/goal_roar", 4.5, 48)),
    ("Match/miss_groan", () => Crowd.Groan("Match/miss_groan", 2.4, 36)),
    ("Match/crowd_ambience", () => Crowd.Murmur("Match/crowd_ambience", 12.0, 28, 0.5)),
};

long total = 0;
foreach (var (path, make) in sounds)
{
    var samples = make();
    var file = Path.Combine(output, path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    var bytes = WavWriter.Encode(samples, Signal.Rate);
    File.WriteAllBytes(file, bytes);
    total += bytes.Length;
    var peak = samples.Max(Math.Abs);
    var rms = Math.Sqrt(samples.Sum(s => (double)s * s) / samples.Length);
    Console.WriteLine($"Sound/{path,-28} {samples.Length / (double)Signal.Rate,6:0.000} s  peak {peak:0.000}  rms {rms:0.000}  first {samples[0]:+0.000;-0.000}  last {samples[^1]:+0.000;-0.000}");
}
Console.WriteLine($"{sounds.Length} files, {total / 1024.0 / 1024.0:0.00} MB in {output}");

static string FindRepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RuvevEzarKicking.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass the output folder");
}
