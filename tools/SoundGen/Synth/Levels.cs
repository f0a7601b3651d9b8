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

    /// <summary>
    /// The highest peak a clip of the role may have once levelled (dBFS). Sounds land on top of each
    /// other: a kick on the roar of the last goal, a post's two sounds together, all of it on the
    /// ambience. The caps keep the worst of those sums under full scale before the mixer's limiter.
    /// </summary>
    public static double PeakCap(Role role) => role switch
    {
        Role.Kick => -5.5,
        Role.Impact => -10.0,
        Role.Crowd => -11.0,
        Role.Ambience => -17.0,
        _ => PeakCeilingDbfs,
    };

    public static bool IsLoop(Role role) => role is Role.Ambience or Role.Music;

    public static double Measure(float[] samples, Role role) =>
        IsLoop(role) ? Loudness.Integrated(samples, Signal.Rate, 1) : Loudness.MomentaryMax(samples, Signal.Rate, 1);

    /// <summary>
    /// Scales the clip to its role's loudness, limiting its peaks first where the role caps them;
    /// throws when a peak would still pass the cap.
    /// </summary>
    public static void Apply(string name, float[] samples, Role role)
    {
        var target = Target(role);
        var cap = PeakCap(role);
        Scale(name, samples, role);
        // Limiting takes a little loudness away, so limit and level again until both hold.
        for (var round = 0; round < 10 && Loudness.PeakDbfs(samples) > cap; round++)
        {
            Signal.Limit(samples, Loudness.Amplitude(cap - 0.3), IsLoop(role));
            Scale(name, samples, role);
        }
        var peak = Loudness.PeakDbfs(samples);
        if (peak > cap)
            throw new InvalidOperationException($"{name}: at {target} LUFS it peaks at {peak:0.0} dBFS, over {cap} dBFS; tame its peaks first");
    }

    private static void Scale(string name, float[] samples, Role role)
    {
        var measured = Measure(samples, role);
        if (double.IsNegativeInfinity(measured)) throw new InvalidOperationException($"{name} is silent");
        var gain = (float)Loudness.Amplitude(Target(role) - measured);
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}
