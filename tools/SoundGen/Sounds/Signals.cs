/*
 * Synthesises short one-shot sounds sample by sample from decaying sines, filtered noise or
 * detuned saws. The two chimes place overlapping Bell tones in one buffer, while the click and the
 * horn run their own loops and take a seed, so the same seed gives the same sound. All but the
 * click then add reverb. Ramp and Normalize come last, in that order, so the level is set on the
 * finished shape.
 */
using RuvevEzarKicking.SoundGen.Synth;
using static RuvevEzarKicking.SoundGen.Synth.Signal;

namespace RuvevEzarKicking.SoundGen.Sounds;

/// <summary>Interface and scoreboard signals: the button click, goal chimes, the stadium goal horn.</summary>
public static class Signals
{
    /// <summary>A short, soft two-layer click.</summary>
    public static float[] Button(string seed)
    {
        var rng = Rng.For(seed);
        var x = Seconds(0.09);
        var hp = Biquad.HighPass(Rate, 3000);
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            // The layers die at different speeds: after 12 ms the 1900 Hz one is down to 5% while
            // the 620 Hz one still has 37%, so a bright tick turns into a softer body.
            x[i] = (float)(Math.Sin(2 * Math.PI * 1900 * t) * Math.Exp(-t / 0.004)
                           + 0.7 * Math.Sin(2 * Math.PI * 620 * t) * Math.Exp(-t / 0.012)
                           + 0.5 * hp.Process(rng.Noise()) * Math.Exp(-t / 0.0015));
        }
        Ramp(x, 0.0002, 0.01);
        Normalize(x, 0.7);
        return x;
    }

    /// <summary>A bell-like tone: near-harmonic partials that decay faster the higher they are.</summary>
    private static float[] Bell(double freq, double seconds)
    {
        var x = Seconds(seconds);
        double[] ratios = [1, 2, 3, 4.2, 5.4];
        double[] amps = [1, 0.45, 0.22, 0.12, 0.06];
        double[] decays = [0.55, 0.3, 0.18, 0.1, 0.06];
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            double s = 0;
            for (int p = 0; p < ratios.Length; p++)
                if (freq * ratios[p] < Rate * 0.45)
                    s += amps[p] * Math.Sin(2 * Math.PI * freq * ratios[p] * t) * Math.Exp(-t / decays[p]);
            x[i] = (float)(s * Math.Min(1, t / 0.003));
        }
        return x;
    }

    /// <summary>Two-tone chime: the goal counts.</summary>
    public static float[] GoalChime()
    {
        var x = Seconds(1.1);
        Add(x, Bell(Midi(88), 0.9), 0);               // E6
        Add(x, Bell(Midi(84), 0.9), (int)(0.17 * Rate)); // C6
        // Wet returns a new buffer before Mix changes x, so the echo is made from the dry bells
        // only.
        Mix(x, new Reverb(Rate, 1.0, 0.8, 0.3).Wet(x), 0.25);
        Ramp(x, 0.0005, 0.1);
        Normalize(x, 0.8);
        return x;
    }

    /// <summary>Rising four-note chime with a shimmer: the bonus area was hit.</summary>
    public static float[] ExtraChime()
    {
        var x = Seconds(1.4);
        int[] notes = [84, 88, 91, 96]; // C6 E6 G6 C7
        for (int k = 0; k < notes.Length; k++)
        {
            var at = (int)(k * 0.09 * Rate);
            Add(x, Bell(Midi(notes[k]), 1.0), at, 0.8);
            // A copy 0.4% sharp beats against the first bell, about 4 times a second at C6 (1046.5
            // Hz), which makes the shimmer.
            Add(x, Bell(Midi(notes[k]) * 1.004, 1.0), at, 0.35);
        }
        Mix(x, new Reverb(Rate, 1.1, 0.82, 0.3).Wet(x), 0.3);
        Ramp(x, 0.0005, 0.12);
        Normalize(x, 0.8);
        return x;
    }

    /// <summary>The stadium's goal horn: a brassy, slightly detuned major chord with vibrato.</summary>
    public static float[] GoalHorn(string seed)
    {
        var rng = Rng.For(seed);
        var seconds = 2.3;
        var x = Seconds(seconds);
        double[] notes = [58, 62, 65, 70]; // Bb3 D4 F4 Bb4
        // ToArray keeps one set of oscillators, and so their phases, for the whole loop.
        var oscs = notes.SelectMany(n => new[] { (Midi(n), new Osc(Rate, rng.Next())), (Midi(n) * 1.003, new Osc(Rate, rng.Next())) }).ToArray();
        var lp = Biquad.LowPass(Rate, 1800, 0.9);
        var body = Biquad.BandPass(Rate, 900, 1.2);
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.4);
            // The pitch starts 3% low and slides up with a 50 ms constant, while the vibrato above
            // takes 0.4 s to reach full depth.
            var bend = 1 - 0.03 * Math.Exp(-t / 0.05);
            double s = 0;
            foreach (var (f, o) in oscs) s += o.Saw(f * vib * bend);
            // Full level from 0.06 s to 1.8 s, then down to zero at 2.2 s; the last 0.1 s of the
            // buffer holds only the filters' ringing and the echo.
            var env = Math.Min(1, t / 0.06) * (t < 1.8 ? 1 : Math.Max(0, 1 - (t - 1.8) / 0.4));
            var v = (float)(s * env / oscs.Length);
            x[i] = lp.Process(v) + 0.5f * body.Process(v);
        }
        Mix(x, new Reverb(Rate, 1.3, 0.8, 0.3).Wet(x), 0.3);
        Ramp(x, 0.002, 0.1);
        Normalize(x, 0.85);
        return x;
    }
}
