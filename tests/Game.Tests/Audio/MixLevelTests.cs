using System.Reflection;
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Content;

namespace RuvevEzarKicking.Tests.Audio;

/// <summary>The built-in clips as the mix needs them: levelled by role, heard over the crowd, with headroom.</summary>
[Collection("Scene")]
public sealed class MixLevelTests : IDisposable
{
    private static readonly Assembly Game = Assembly.Load("RuvevEzarKicking");
    private const string Ambience = "Sound/Match/crowd_ambience";

    public MixLevelTests()
    {
        Resources.Reset();
        Resources.Register(new EmbeddedResourceProvider(Game, "Resources/"));
    }

    public void Dispose() => Resources.Reset();

    private static AudioClip Load(string path) => Resources.LoadAudioClip(path) ?? throw new InvalidOperationException($"{path} is missing");

    private static bool IsLoop(string path) => path is Ambience or "Sound/BG_crowd" or "Sound/BG_Football_Menu" or "Sound/BG_Football_Fast";

    private static double Level(string path) => IsLoop(path) ? Loudness.Integrated(Load(path)) : Loudness.MomentaryMax(Load(path));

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

        var (below150, strike, total) = Spectrum.Energies(kick.Samples, kick.SampleRate, (0, 150), (1000, 4000));

        Assert.True(strike / total >= 0.25, $"only {strike / total:P1} of the kick's energy lies between 1 and 4 kHz");
        Assert.True(below150 / total <= 0.7, $"{below150 / total:P1} of the kick's energy lies under 150 Hz");
    }

    // Sounds that start in the same frame, over the ambience at whatever point of its loop: the sum of
    // the aligned clips' peak and the ambience's peak bounds every sample of that moment.
    [Theory]
    [InlineData("a goal: horn and roar", "Sound/Match/goal_horn", "Sound/Match/goal_roar")]
    [InlineData("a post: clang and the named bar sound", "Sound/Match/post_clang", "Sound/ball_hit_bar")]
    public void The_loudest_moments_of_a_match_keep_headroom_over_the_ambience(string moment, string first, string second)
    {
        var a = Load(first).Samples;
        var b = Load(second).Samples;
        float together = 0;
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
            together = Math.Max(together, Math.Abs((i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0)));
        var ambience = Loudness.Amplitude(Loudness.PeakDbfs(Load(Ambience).Samples));

        var worst = Loudness.Decibels(together + ambience);

        Assert.True(worst <= -0.5, $"{moment} with the ambience can reach {worst:0.00} dBFS");
    }
}
