using RuvevEzarKicking.SoundGen.Synth;
using static RuvevEzarKicking.SoundGen.Synth.Signal;

namespace RuvevEzarKicking.SoundGen.Sounds;

/// <summary>Ball contacts: boot, body, gloves, metal post, net.</summary>
public static class Impacts
{
    /// <summary>A falling sine (the ball's body) — the low "thump" of every contact.</summary>
    public static float[] Thump(double seconds, double startHz, double endHz, double sweep, double decay)
    {
        var x = Seconds(seconds);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var f = endHz + (startHz - endHz) * Math.Exp(-t / sweep);
            phase += 2 * Math.PI * f / Rate;
            x[i] = (float)(Math.Sin(phase) * Math.Exp(-t / decay));
        }
        return x;
    }

    /// <summary>Filtered noise with an exponential decay (clicks, slaps, leather).</summary>
    public static float[] Burst(Rng rng, double seconds, Biquad filter, double decay, double attack = 0.0005)
    {
        var x = Seconds(seconds);
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var env = Math.Min(1, t / attack) * Math.Exp(-t / decay);
            x[i] = (float)(filter.Process(rng.Noise()) * env);
        }
        return x;
    }

    /// <summary>
    /// Boot on ball: the thump, then the strike that small speakers actually play (the boot's hard
    /// "pock", all of it between 1 and 4 kHz), the leather slap, and for the shot the ball's whoosh.
    /// </summary>
    public static float[] Kick(string seed, bool withWhoosh, double weight)
    {
        var rng = Rng.For(seed);
        var x = Seconds(withWhoosh ? 0.55 : 0.4);
        Mix(x, Thump(0.4, 150 * weight, 48 * weight, 0.03, 0.06), 0.55);
        Mix(x, Strike(rng), 1.0);
        Mix(x, Burst(rng, 0.05, Biquad.HighPass(Rate, 2500), 0.004), 0.45);
        Mix(x, Burst(rng, 0.12, Biquad.BandPass(Rate, 850, 1.1), 0.02), 0.9);
        if (withWhoosh)
        {
            // The ball leaving: a band of air noise sliding down in pitch.
            var bp = new Biquad();
            var w = Seconds(0.45);
            for (int i = 0; i < w.Length; i++)
            {
                var t = Time(i);
                if (i % 16 == 0) bp.SetBandPass(Rate, 2600 * Math.Exp(-t / 0.25) + 500, 2.0);
                var env = Math.Sin(Math.PI * Math.Min(1, t / 0.45)) * Math.Exp(-t / 0.2);
                w[i] = (float)(bp.Process(rng.Noise()) * env);
            }
            Add(x, w, (int)(0.03 * Rate), 0.5);
        }
        Mix(x, new Reverb(Rate, 0.6, 0.7, 0.4).Wet(x), 0.12);
        // Rounds off the thump's first swing, which would otherwise set the peak for the whole kick.
        Normalize(x, 1.0);
        Soft(x, 2.2);
        Ramp(x, 0.0003, 0.03);
        Normalize(x, 0.89);
        return x;
    }

    /// <summary>The boot's strike: two damped modes of the ball's shell over a crack of band-passed noise.</summary>
    private static float[] Strike(Rng rng)
    {
        var x = Seconds(0.1);
        var crack = Biquad.BandPass(Rate, 2300, 0.8);
        var ph1 = rng.Range(0, 2 * Math.PI);
        var ph2 = rng.Range(0, 2 * Math.PI);
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var attack = Math.Min(1, t / 0.0004);
            x[i] = (float)(attack * (0.6 * Math.Sin(2 * Math.PI * 1450 * t + ph1) * Math.Exp(-t / 0.03)
                                     + 0.5 * Math.Sin(2 * Math.PI * 2900 * t + ph2) * Math.Exp(-t / 0.010)
                                     + 1.9 * crack.Process(rng.Noise()) * Math.Exp(-t / 0.02)));
        }
        return x;
    }

    /// <summary>Ball on a body: lower and duller than a kick, no click.</summary>
    public static float[] PlayerWall(string seed)
    {
        var rng = Rng.For(seed);
        var x = Seconds(0.4);
        Mix(x, Thump(0.4, 95, 45, 0.04, 0.11), 1.0);
        Mix(x, Burst(rng, 0.15, Biquad.LowPass(Rate, 700), 0.03, 0.002), 1.2);
        Mix(x, Burst(rng, 0.1, Biquad.BandPass(Rate, 380, 1.5), 0.025, 0.002), 0.8);
        Ramp(x, 0.001, 0.03);
        Normalize(x, 0.89);
        return x;
    }

    /// <summary>Gloves catching the ball: a bright slap, a soft thump, then the grip closing.</summary>
    public static float[] Catch(string seed)
    {
        var rng = Rng.For(seed);
        var x = Seconds(0.4);
        Mix(x, Burst(rng, 0.15, Biquad.BandPass(Rate, 1500, 0.8), 0.012), 1.0);
        Mix(x, Thump(0.3, 120, 70, 0.02, 0.05), 0.7);
        Add(x, Burst(rng, 0.15, Biquad.BandPass(Rate, 1000, 1.0), 0.02, 0.003), (int)(0.06 * Rate), 0.45);
        Add(x, Burst(rng, 0.1, Biquad.BandPass(Rate, 2200, 2.0), 0.01, 0.002), (int)(0.1 * Rate), 0.15);
        Mix(x, new Reverb(Rate, 0.5, 0.6, 0.5).Wet(x), 0.1);
        // The slap's first millisecond would set the peak; rounding it keeps the catch as loud as the rest.
        Normalize(x, 1.0);
        Soft(x, 2.0);
        Ramp(x, 0.0005, 0.03);
        Normalize(x, 0.89);
        return x;
    }

    /// <summary>
    /// Ball on the metal post: inharmonic modes of a struck tube (free bar ratios), each a slightly
    /// detuned pair so the ring beats, a bright short clink on top, over a ball thump.
    /// </summary>
    public static float[] PostClang(string seed, double fundamental)
    {
        var rng = Rng.For(seed);
        var x = Seconds(1.7);
        double[] ratios = [1.0, 2.756, 5.404, 8.933, 13.34];
        double[] amps = [1.0, 0.75, 0.5, 0.32, 0.18];
        double[] decays = [1.1, 0.75, 0.42, 0.26, 0.15];
        for (int p = 0; p < ratios.Length; p++)
        {
            var f = fundamental * ratios[p];
            if (f > Rate * 0.45) continue;
            var beat = rng.Range(0.6, 2.2);
            var ph1 = rng.Range(0, 2 * Math.PI);
            var ph2 = rng.Range(0, 2 * Math.PI);
            for (int i = 0; i < x.Length; i++)
            {
                var t = Time(i);
                var s = Math.Sin(2 * Math.PI * f * t + ph1) + 0.7 * Math.Sin(2 * Math.PI * (f + beat) * t + ph2);
                x[i] += (float)(amps[p] * s * Math.Exp(-t / decays[p]));
            }
        }
        foreach (var f in new[] { 3170.0, 4410.0, 5630.0, 7020.0 })
        {
            var ph = rng.Range(0, 2 * Math.PI);
            var d = rng.Range(0.03, 0.07);
            for (int i = 0; i < x.Length; i++)
            {
                var t = Time(i);
                x[i] += (float)(0.25 * Math.Sin(2 * Math.PI * f * t + ph) * Math.Exp(-t / d));
            }
        }
        Mix(x, Burst(rng, 0.05, Biquad.HighPass(Rate, 3000), 0.003), 1.2);
        Mix(x, Thump(0.3, 140, 55, 0.03, 0.07), 1.6);
        Mix(x, new Reverb(Rate, 1.0, 0.78, 0.3).Wet(x), 0.18);
        Ramp(x, 0.0003, 0.15);
        Normalize(x, 0.89);
        return x;
    }

    /// <summary>Ball into the net: a soft thud, then a swish whose rattle comes from the cords.</summary>
    public static float[] NetSwish(string seed)
    {
        var rng = Rng.For(seed);
        var x = Seconds(0.8);
        var bp = new Biquad();
        var hp = Biquad.HighPass(Rate, 900);
        double rattle = 0, target = 1;
        var nextGrain = 0;
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            if (i % 16 == 0) bp.SetBandPass(Rate, 1100 + 2300 * Math.Exp(-t / 0.2), 0.9);
            if (i >= nextGrain)
            {
                // Each cord pulled taut adds a little grain of noise.
                target = rng.Range(0.3, 1.0);
                nextGrain = i + (int)(Rate / rng.Range(35, 80));
            }
            rattle += (target - rattle) * 0.02;
            var env = Math.Min(1, t / 0.025) * Math.Exp(-t / 0.17);
            var n = rng.Noise();
            x[i] = (float)((bp.Process(n) * 0.8 + hp.Process(n) * 0.25) * env * rattle);
        }
        Mix(x, Thump(0.3, 130, 60, 0.02, 0.045), 0.35);
        Ramp(x, 0.001, 0.05);
        Normalize(x, 0.8);
        return x;
    }
}
