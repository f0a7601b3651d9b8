/*
 * Measures the built-in clips themselves, without a scene or a mixer. Clips are loaded by path,
 * given one loudness figure each, and compared in three ways: within a role, against the crowd
 * ambience, and summed as a match would sum them. One more test looks at how the kick's energy is
 * spread over frequency. A replaced or added clip has to keep these limits, as the mix relies on
 * levelled files for its headroom.
 */
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Content;

namespace RuvevEzarKicking.Tests.Audio;

/// <summary>The built-in clips as the mix needs them: levelled by role, heard over the crowd, with headroom.</summary>
public sealed class MixLevelTests
{
    private const string Ambience = "Sound/Match/crowd_ambience";

    // the built-in files are the process's: other games in this run load them at the same time
    public MixLevelTests() => AudioResources.Register();

    /// <summary>
    /// A missing clip throws with its path, so the failure names the file.
    /// </summary>
    private static AudioClip Load(string path) => Resources.LoadAudioClip(path) ?? throw new InvalidOperationException($"{path} is missing");

    private static bool IsLoop(string path) => path is Ambience or "Sound/BG_crowd" or "Sound/BG_Football_Menu" or "Sound/BG_Football_Fast";

    /// <summary>
    /// A loop is judged over its whole length, because it is heard as a steady bed. Any other clip
    /// is judged by its loudest moment, so a long quiet tail does not pull its level down.
    /// </summary>
    private static double Level(string path) => IsLoop(path) ? Loudness.Integrated(Load(path)) : Loudness.MomentaryMax(Load(path));

    /// <summary>
    /// Each array is one test case. A clip is compared only with the others in its array, so one
    /// that is added must go to the role it is heard in.
    /// </summary>
    public static TheoryData<string[]> Roles() => new()
    {
        new[] { "Sound/Match/kick_thump", "Sound/shoot" },
        new[] { "Sound/Match/post_clang", "Sound/ball_hit_bar", "Sound/ball_hit_net", "Sound/ball_hit_player_wall", "Sound/goalkeeper_catch" },
        new[] { "Sound/Match/goal_horn", "Sound/ball_hit_goal_signal", "Sound/ball_hit_goal_extra_signal", "Sound/whistle" },
        new[] { "Sound/Match/goal_roar", "Sound/Match/miss_groan", "Sound/crowd_goal", "Sound/crowd_out" },
        new[] { Ambience, "Sound/BG_crowd" },
        new[] { "Sound/BG_Football_Menu", "Sound/BG_Football_Fast" },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void Clips_of_one_role_are_equally_loud_and_peak_under_minus_one_dBFS(string[] clips)
    {
        var levels = clips.Select(Level).ToArray();

        // The spread between loudest and quietest is tested, which bounds every pair in the role
        // at once.
        Assert.True(levels.Max() - levels.Min() < 0.5,
            "levels differ: " + string.Join(", ", clips.Zip(levels, (c, l) => $"{c} {l:0.0} LUFS")));
        foreach (var clip in clips)
            Assert.True(Loudness.PeakDbfs(Load(clip).Samples) <= -1.0, $"{clip} peaks over -1 dBFS");
    }

    [Theory]
    [InlineData("Sound/Match/kick_thump", 8)]
    [InlineData("Sound/Match/post_clang", 5)]
    [InlineData("Sound/Match/goal_horn", 6)]
    [InlineData("Sound/Match/goal_roar", 6)]
    [InlineData("Sound/Match/miss_groan", 6)]
    public void Every_match_effect_stands_above_the_crowd_ambience(string effect, double byAtLeast)
    {
        var over = Level(effect) - Level(Ambience);

        Assert.True(over >= byAtLeast, $"{effect} is only {over:0.0} LU over the ambience");
    }

    [Fact]
    public void The_kick_carries_its_strike_between_1_and_4_kHz_where_small_speakers_play()
    {
        var kick = Load("Sound/Match/kick_thump");

        // The two bands come back in the order they are passed, followed by the total. Dividing by
        // the total makes the limits shares, so they do not depend on how loud the clip is.
        var (below150, strike, total) = BandEnergy.Energies(kick.Samples, kick.SampleRate, (0, 150), (1000, 4000));

        Assert.True(strike / total >= 0.25, $"only {strike / total:P1} of the kick's energy lies between 1 and 4 kHz");
        Assert.True(below150 / total <= 0.7, $"{below150 / total:P1} of the kick's energy lies under 150 Hz");
    }

    // Sounds started in the same frame are summed as they line up; the others may be anywhere in
    // their clip, so their peaks add. The ambience is under everything.
    [Theory]
    [InlineData("a goal: horn and roar", "Sound/Match/goal_horn,Sound/Match/goal_roar", "")]
    [InlineData("a post: clang and the named bar sound", "Sound/Match/post_clang,Sound/ball_hit_bar", "")]
    [InlineData("the next kick on the last goal's roar", "Sound/Match/kick_thump", "Sound/Match/goal_roar")]
    public void The_loudest_moments_of_a_match_stay_under_full_scale_before_any_limiting(string moment, string together, string anywhere)
    {
        var started = together.Split(',').Select(p => Load(p).Samples.ToArray()).ToList();
        float aligned = 0;
        for (var i = 0; i < started.Max(c => c.Length); i++)
            aligned = Math.Max(aligned, Math.Abs(started.Sum(c => i < c.Length ? c[i] : 0f)));
        // Decibels cannot be added, so each peak is turned into an amplitude first: 0.5 and 0.25
        // give 0.75. The ambience joins in every case.
        var others = anywhere.Split(',', StringSplitOptions.RemoveEmptyEntries).Append(Ambience)
            .Sum(p => Loudness.Amplitude(Loudness.PeakDbfs(Load(p).Samples)));

        var worst = Loudness.Decibels(aligned + others);

        // -0.3 dBFS is an amplitude of about 0.966, which leaves a small margin under full scale.
        Assert.True(worst < -0.3, $"{moment} with the ambience can reach {worst:0.00} dBFS");
    }
}
