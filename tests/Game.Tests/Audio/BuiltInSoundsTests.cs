/*
 * Checks that the game's built-in sounds load through Resources and are fit to play. LoadAudible
 * does the shared part, measuring loudness and peak, and the two theories add what effects and
 * loops need separately: silent ends for the former, a smooth seam for the latter. The constructor
 * registers the audio resources first, and the last test looks at the embedded files directly.
 */
using System.Reflection;
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Content;

namespace RuvevEzarKicking.Tests.Audio;

public sealed class BuiltInSoundsTests
{
    private static readonly Assembly Game = Assembly.Load("RuvevEzarKicking");

    public BuiltInSoundsTests() => AudioResources.Register();

    public static TheoryData<string> Effects() => new()
    {
        "Sound/shoot", "Sound/goalkeeper_catch", "Sound/whistle", "Sound/crowd_goal", "Sound/crowd_out",
        "Sound/button", "Sound/ball_hit_bar", "Sound/ball_hit_net", "Sound/ball_hit_player_wall",
        "Sound/ball_hit_goal_signal", "Sound/ball_hit_goal_extra_signal",
        // the match sound director's clips
        "Sound/Match/kick_thump", "Sound/Match/post_clang", "Sound/Match/goal_horn",
        "Sound/Match/goal_roar", "Sound/Match/miss_groan",
    };

    public static TheoryData<string> Loops() => new()
    {
        "Sound/BG_crowd", "Sound/BG_Football_Menu", "Sound/BG_Football_Fast", "Sound/Match/crowd_ambience",
    };

    private static AudioClip LoadAudible(string path)
    {
        var clip = Resources.LoadAudioClip(path);
        Assert.NotNull(clip);
        var s = clip.Samples;
        double sum = 0, peak = 0;
        foreach (var v in s) { sum += (double)v * v; peak = Math.Max(peak, Math.Abs(v)); }
        // The mean is taken over the whole clip, so long silence lowers it even when the peak is
        // high.
        var rms = Math.Sqrt(sum / s.Length);
        Assert.True(rms > 0.02, $"{path}: rms {rms:0.0000} is too quiet");
        Assert.True(peak < 0.99, $"{path}: peak {peak:0.000} is clipped");
        return clip;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_loads_with_a_plausible_length_and_starts_and_ends_in_silence(string path)
    {
        var clip = LoadAudible(path);

        Assert.InRange(clip.Length, 0.05, 6.0);
        // Playback goes from and to silence, so a first or last sample far from zero would be
        // heard as a click.
        Assert.True(Math.Abs(clip.Samples[0]) < 0.01 && Math.Abs(clip.Samples[^1]) < 0.01, $"{path} starts or ends with a click");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Every_loop_loads_long_enough_and_its_seam_is_no_jump(string path)
    {
        var clip = LoadAudible(path);
        Assert.True(clip.Length > 4, $"{path}: {clip.Length:0.00} s is too short for a loop");

        // Played round, the step from the last sample to the first must look like any other step.
        var s = clip.Samples;
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        var seam = Math.Abs(s[0] - s[^1]);
        // Taking the 99.9th percentile instead of the largest step keeps a few sharp attacks from
        // excusing a bad seam. With 100000 samples, the index is 99899 of 99999 sorted steps.
        var usual = steps[(int)(steps.Length * 0.999)];
        Assert.True(seam <= usual, $"{path}: seam step {seam:0.0000} exceeds the 99.9th percentile step {usual:0.0000}");
    }

    [Fact]
    public void Resources_are_served_by_their_path_under_Sound()
    {
        // The prefix is dropped from the names, so they begin at "Sound/".
        var provider = new EmbeddedResourceProvider(Game, "Resources/");

        Assert.Contains("Sound/shoot.wav", provider.FileNames);
        Assert.Contains("Sound/Match/crowd_ambience.wav", provider.FileNames);
        // The provider wants the exact file name with its extension, while LoadAudioClip takes the
        // path without one and returns null for an unknown sound.
        Assert.Null(provider.Open("Sound/shoot"));
        Assert.Null(Resources.LoadAudioClip("Sound/not_a_sound"));
    }
}
