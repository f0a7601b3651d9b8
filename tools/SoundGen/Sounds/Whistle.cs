using RuvevEzarKicking.SoundGen.Synth;
using static RuvevEzarKicking.SoundGen.Synth.Signal;

namespace RuvevEzarKicking.SoundGen.Sounds;

/// <summary>
/// The referee's pea whistle: a ~3 kHz tone whose pitch and loudness warble fast as the pea spins,
/// with breath noise around the tone. Two blasts, short then long.
/// </summary>
public static class Whistle
{
    public static float[] Referee(string seed)
    {
        var rng = Rng.For(seed);
        var x = Seconds(1.35);
        Add(x, Blast(rng, 0.24), (int)(0.01 * Rate));
        Add(x, Blast(rng, 0.8), (int)(0.36 * Rate));
        Mix(x, new Reverb(Rate, 1.2, 0.75, 0.35).Wet(x), 0.2);
        Ramp(x, 0.001, 0.08);
        Normalize(x, 0.85);
        return x;
    }

    private static float[] Blast(Rng rng, double seconds)
    {
        var x = Seconds(seconds + 0.06);
        var carrier = rng.Range(2900, 3100);
        var warbleHz = rng.Range(26, 31);
        var breath = Biquad.BandPass(Rate, carrier, 6);
        var hiss = Biquad.HighPass(Rate, 4000);
        double phase = 0, warble = rng.Range(0, 1);
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            // The pea's speed drifts a little, so the trill never sounds mechanical.
            warble += (warbleHz + 2.5 * Math.Sin(2 * Math.PI * 1.3 * t)) / Rate;
            var w = Math.Sin(2 * Math.PI * warble) + 0.3 * Math.Sin(4 * Math.PI * warble + 0.7);
            var onsetGlide = -220 * Math.Exp(-t / 0.025);
            var f = carrier + onsetGlide + 170 * w;
            phase += 2 * Math.PI * f / Rate;
            var am = 0.62 + 0.38 * Math.Sin(2 * Math.PI * warble + 1.1);
            var env = Math.Min(1, t / 0.015) * (t < seconds ? 1 : Math.Max(0, 1 - (t - seconds) / 0.05));
            var tone = Math.Sin(phase) + 0.12 * Math.Sin(2 * phase);
            var n = rng.Noise();
            x[i] = (float)(env * (am * tone + 0.35 * breath.Process(n) * am + 0.03 * hiss.Process(n)));
        }
        return x;
    }
}
