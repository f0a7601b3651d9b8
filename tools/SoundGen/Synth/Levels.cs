using RuvevEzarKicking.Platform.Audio;

namespace RuvevEzarKicking.SoundGen.Synth;

/// <summary>What a clip is for in the mix; each role has one loudness every clip of it is made to.</summary>
public enum Role
{
    Ambience,
    Music,
    Interface,
    Kick,
    Impact,
    Signal,
    Crowd,
}

/// <summary>
/// The mix, set at the source: every clip is scaled to its role's loudness, so the game's volumes
/// (1 for everything it plays, 0.5 for the ambience between matches) balance by themselves.
/// Loops are measured by integrated loudness, one-shots by their loudest 400 ms.
/// </summary>
public static class Levels
{
    /// <summary>No clip peaks above -1 dBFS, so one never clips on its own even after resampling.</summary>
    public const double PeakCeilingDbfs = -1.0;

    /// <summary>LUFS a clip of the role is levelled to.</summary>
    public static double Target(Role role) => role switch
    {
        // The crowd's murmur is a bed: well under every event so the kick cuts through it.
        Role.Ambience => -27,
        Role.Music => -21,
        Role.Interface => -26,
        Role.Kick => -18,
        Role.Impact => -21,
        Role.Signal => -20,
        Role.Crowd => -19,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, null),
    };

    public static bool IsLoop(Role role) => role is Role.Ambience or Role.Music;

    public static double Measure(float[] samples, Role role) =>
        IsLoop(role) ? Loudness.Integrated(samples, Signal.Rate, 1) : Loudness.MomentaryMax(samples, Signal.Rate, 1);

    /// <summary>Scales the clip to its role's loudness; throws when that would push its peak over the ceiling.</summary>
    public static void Apply(string name, float[] samples, Role role)
    {
        var measured = Measure(samples, role);
        if (double.IsNegativeInfinity(measured)) throw new InvalidOperationException($"{name} is silent");
        var gain = (float)Loudness.Amplitude(Target(role) - measured);
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        var peak = Loudness.PeakDbfs(samples);
        if (peak > PeakCeilingDbfs)
            throw new InvalidOperationException($"{name}: at {Target(role)} LUFS it peaks at {peak:0.0} dBFS, over {PeakCeilingDbfs} dBFS; tame its peaks first");
    }
}
