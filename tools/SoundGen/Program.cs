/*
 * Runs one pass over a table that pairs each clip path with a role and a generator. Each turn
 * makes the samples, levels them, measures the file already on disk, overwrites it and measures
 * the new bytes. The same role goes to the levelling and to both measurements, so the "was" and
 * "now" columns compare like with like. Rows are printed only after the loop, so an exception part
 * way leaves the earlier files written but no table.
 */
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.SoundGen.Sounds;
using RuvevEzarKicking.SoundGen.Synth;

// Writes every built-in sound of the game as 16-bit mono WAV, each levelled to its role's loudness,
// and prints the loudness table. Deterministic: same files every run.
// Usage: dotnet run --project tools/SoundGen [output folder]   (default: src/Game/Resources/Sound)

var output = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Game", "Resources", "Sound");

// Paths use '/' and carry no extension. The generators are delegates, so nothing is rendered until
// the loop calls them. A seed string repeats its clip's path; Rng.For turns it into the random
// sequence, so changing a seed changes the sound.
var sounds = new (string Path, Role Role, Func<float[]> Make)[]
{
    ("shoot", Role.Kick, () => Impacts.Kick("shoot", withWhoosh: true, weight: 1.0)),
    ("goalkeeper_catch", Role.Impact, () => Impacts.Catch("goalkeeper_catch")),
    ("whistle", Role.Signal, () => Whistle.Referee("whistle")),
    ("crowd_goal", Role.Crowd, () => Crowd.Roar("crowd_goal", 4.0, 40)),
    ("crowd_out", Role.Crowd, () => Crowd.Groan("crowd_out", 2.6, 32)),
    ("button", Role.Interface, () => Signals.Button("button")),
    ("ball_hit_bar", Role.Impact, () => Impacts.PostClang("ball_hit_bar", 520)),
    ("ball_hit_net", Role.Impact, () => Impacts.NetSwish("ball_hit_net")),
    ("ball_hit_player_wall", Role.Impact, () => Impacts.PlayerWall("ball_hit_player_wall")),
    ("ball_hit_goal_signal", Role.Signal, Signals.GoalChime),
    ("ball_hit_goal_extra_signal", Role.Signal, Signals.ExtraChime),
    ("BG_crowd", Role.Ambience, () => Crowd.Stadium("BG_crowd", 6)),
    ("BG_Football_Menu", Role.Music, Music.Menu),
    ("BG_Football_Fast", Role.Music, Music.Fast),
    ("Match/kick_thump", Role.Kick, () => Impacts.Kick("Match/kick_thump", withWhoosh: false, weight: 0.9)),
    ("Match/post_clang", Role.Impact, () => Impacts.PostClang("Match/post_clang", 470)),
    ("Match/goal_horn", Role.Signal, () => Signals.GoalHorn("Match/goal_horn")),
    ("Match/goal_roar", Role.Crowd, () => Crowd.Roar("Match/goal_roar", 4.5, 48)),
    ("Match/miss_groan", Role.Crowd, () => Crowd.Groan("Match/miss_groan", 2.4, 36)),
    ("Match/crowd_ambience", Role.Ambience, () => Crowd.Murmur("Match/crowd_ambience", 12.0, 28, 0.5)),
};

long total = 0;
var table = new List<string>
{
    "| clip | role | target LUFS | was LUFS | now LUFS | peak dBFS | length s |",
    "|---|---|---|---|---|---|---|",
};
foreach (var (path, role, make) in sounds)
{
    var samples = make();
    Levels.Apply(path, samples, role);
    var file = Path.Combine(output, path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
    // Has to come before the write below, or "was" would measure the new file.
    var was = Previous(file, role);
    // Paths such as Match/post_clang need their subfolder made first.
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    var bytes = WavWriter.Encode(samples, Signal.Rate);
    File.WriteAllBytes(file, bytes);
    total += bytes.Length;

    // Measured from the written file, so the table is what the game plays.
    var written = WavDecoder.Decode(path, bytes).Samples.ToArray();
    var now = Levels.Measure(written, role);
    var seconds = samples.Length / (double)Signal.Rate;
    table.Add($"| Sound/{path} | {role} | {Levels.Target(role):0} | {(was is { } w ? w.ToString("0.0") : "-")} | {now:0.0} | {Loudness.PeakDbfs(written):0.0} | {seconds:0.00} |");
}
Console.WriteLine($"Loudness: loops integrated, one-shots loudest 400 ms; every peak at or under {Levels.PeakCeilingDbfs} dBFS.");
Console.WriteLine();
foreach (var line in table) Console.WriteLine(line);
Console.WriteLine();
Console.WriteLine($"{sounds.Length} files, {total / 1024.0 / 1024.0:0.00} MB in {output}");

// The loudness of the file about to be replaced, for the table's "was" column.
static double? Previous(string file, Role role)
{
    // No earlier file, or one the decoder rejects with InvalidDataException, gives null, which the
    // table prints as "-". Other exceptions still stop the run.
    if (!File.Exists(file)) return null;
    try { return Levels.Measure(WavDecoder.Decode(file, File.ReadAllBytes(file)).Samples.ToArray(), role); }
    catch (InvalidDataException) { return null; }
}

static string FindRepoRoot()
{
    // Climbs from the working directory first, then from the program's own folder, and takes the
    // nearest ancestor that holds the solution file. It is called only when no output folder is
    // passed.
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RuvevEzarKicking.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass the output folder");
}
