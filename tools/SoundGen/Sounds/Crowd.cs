/*
 * Synthesises crowd sounds as arrays of samples, from single voices, talkers, claps, whistles and
 * filtered noise. Each public method makes one random generator from its seed and passes it
 * through all its helpers, so the order of the draws is part of the sound: one draw added or moved
 * changes what follows. Roar and Groan are one-shots with a fixed rise and fall. Murmur and
 * Stadium render 1.5 s more than they need, crossfade that into a loop and then run the reverb
 * round the loop. All four normalise last, because the number of layers decides how high the sum
 * climbs.
 */
using RuvevEzarKicking.SoundGen.Synth;
using static RuvevEzarKicking.SoundGen.Synth.Signal;

namespace RuvevEzarKicking.SoundGen.Sounds;

/// <summary>
/// Crowds built from many voices: each a buzzing, breathy source through three formant band-passes
/// (a vowel), with its own pitch, timing and loudness, summed with a noise wash and the stadium echo.
/// </summary>
public static class Crowd
{
    /// <summary>
    /// Each row holds three band-pass centres in Hz. Voice and Talker read indexes 0 to 2, so a new
    /// vowel needs all three.
    /// </summary>
    private static readonly double[][] ShoutVowels = [[730, 1090, 2440], [660, 1700, 2400], [600, 1000, 2450]]; // ah, ae, aw
    private static readonly double[][] GroanVowels = [[450, 800, 2400], [380, 900, 2300], [320, 870, 2240]];   // oh, o, oo
    private static readonly double[][] TalkVowels = [[730, 1090, 2440], [530, 1840, 2480], [270, 2290, 3010], [570, 840, 2410], [440, 1020, 2240], [300, 870, 2240]];

    /// <summary>One voice holding a vowel under a pitch contour and a loudness envelope.</summary>
    private static float[] Voice(Rng rng, int length, double f0, double[] vowel, double breath,
        Func<double, double> pitch, Func<double, double> loudness)
    {
        // Both contours take seconds from the start of this buffer: pitch multiplies f0, loudness
        // multiplies the filtered output.
        var x = new float[length];
        var osc = new Osc(Rate, rng.Next());
        var scale = rng.Range(0.9, 1.12); // vocal tract size
        var formants = new[]
        {
            Biquad.BandPass(Rate, vowel[0] * scale, 5),
            Biquad.BandPass(Rate, vowel[1] * scale, 7),
            Biquad.BandPass(Rate, vowel[2] * scale, 9),
        };
        double[] gains = [1.0, 0.7, 0.3];
        double jitter = 0;
        var vibRate = rng.Range(4, 6.5);
        var vibPhase = rng.Range(0, 2 * Math.PI);
        for (int i = 0; i < length; i++)
        {
            var t = Time(i);
            // Moves only 0.2% of the way towards fresh noise at each sample, so the pitch drifts
            // slowly instead of buzzing.
            jitter += (rng.Noise() * 0.02 - jitter) * 0.002;
            var f = f0 * pitch(t) * (1 + jitter + 0.012 * Math.Sin(2 * Math.PI * vibRate * t + vibPhase));
            // Breath trades buzz for air: at 0.4 the source is 0.6 of the sawtooth plus 1.0 of
            // noise.
            var src = (1 - breath) * osc.Saw(f) + breath * 2.5 * rng.Noise();
            double v = 0;
            for (int k = 0; k < 3; k++) v += gains[k] * formants[k].Process((float)src);
            x[i] = (float)(v * loudness(t));
        }
        return x;
    }

    /// <summary>A talker: syllables of changing vowels with gaps, for the murmur of a waiting crowd.</summary>
    private static float[] Talker(Rng rng, int length, double distance)
    {
        var x = new float[length];
        var osc = new Osc(Rate, rng.Next());
        var f0 = rng.Next() < 0.6 ? rng.Range(95, 150) : rng.Range(180, 260);
        var formants = new[] { new Biquad(), new Biquad(), new Biquad() };
        // Distance both dulls and softens: at 1 the cutoff is 3500 Hz at full level, at 3.5 it is
        // 1000 Hz at about 0.29. It must be above zero.
        var far = Biquad.LowPass(Rate, 3500 / distance);
        // Copied with a spread because current is changed in place below; without the copy the
        // shared vowel table would be overwritten.
        double[] current = [.. TalkVowels[0]], target = [.. TalkVowels[rng.Int(TalkVowels.Length)]];
        int syllableStart = -rng.Int(Rate), syllableLength = 1;
        bool voiced = false;
        double intonation = 1;
        for (int i = 0; i < length; i++)
        {
            if (i - syllableStart >= syllableLength)
            {
                syllableStart = i;
                syllableLength = (int)(rng.Range(0.11, 0.3) * Rate);
                voiced = rng.Next() < 0.78; // pauses between words
                target = [.. TalkVowels[rng.Int(TalkVowels.Length)]];
                intonation = rng.Range(0.9, 1.15);
            }
            // Glides to the next vowel, covering about 63% of the way in 250 samples, so the
            // filters don't jump at a syllable's start.
            for (int k = 0; k < 3; k++) current[k] += (target[k] - current[k]) * 0.004;
            // Filters are retuned only every 32 samples to save work. Sample 0 is included, which
            // gives the blank filters their settings before first use.
            if (i % 32 == 0)
                for (int k = 0; k < 3; k++) formants[k].SetBandPass(Rate, current[k], 4 + 2 * k);
            // Stays from 0 to just under 1, since a new syllable starts once the length is
            // reached. That keeps the sine from going negative, where the power of 0.7 would give
            // NaN.
            var phase = (double)(i - syllableStart) / syllableLength;
            var env = voiced ? Math.Pow(Math.Sin(Math.PI * phase), 0.7) : 0;
            var src = 0.55 * osc.Saw(f0 * intonation * (1.05 - 0.1 * phase)) + 1.2 * rng.Noise();
            var v = formants[0].Process((float)src) + 0.6 * formants[1].Process((float)src) + 0.25 * formants[2].Process((float)src);
            x[i] = far.Process((float)(v * env / distance));
        }
        return x;
    }

    private static float[] Clap(Rng rng)
    {
        var x = Seconds(0.08);
        var bp = Biquad.BandPass(Rate, rng.Range(900, 2200), 1.3);
        // Two to four bursts make one clap. The first starts at 0, and the last in the count gets
        // the long decay that forms the tail.
        var bursts = 2 + rng.Int(3);
        for (int b = 0; b < bursts; b++)
        {
            var at = (int)(b * rng.Range(0.004, 0.009) * Rate);
            var decay = b == bursts - 1 ? rng.Range(0.012, 0.025) : 0.003;
            for (int i = at; i < x.Length; i++)
                x[i] += (float)(rng.Noise() * Math.Exp(-Time(i - at) / decay));
        }
        bp.Process(x);
        return x;
    }

    /// <summary>Many hands clapping together, each a little early or late.</summary>
    private static float[] CrowdClap(Rng rng, int hands)
    {
        // Long enough for the latest hand: a start of up to 0.04 s plus a clap of 0.08 s ends by
        // 0.12 s.
        var x = Seconds(0.15);
        for (int h = 0; h < hands; h++)
            Add(x, Clap(rng), (int)(rng.Range(0, 0.04) * Rate), rng.Range(0.3, 1));
        return x;
    }

    private static float[] FingerWhistle(Rng rng)
    {
        var x = Seconds(0.7);
        var f = rng.Range(1900, 2600);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            // The pitch climbs from 0.8 to 1 in 0.25 s, then sinks to 0.75 by 0.7 s: for 2000 Hz
            // that is 1600, 2000, 1500. These times and the fade-out below are tied to the 0.7 s
            // buffer.
            var glide = t < 0.25 ? 0.8 + 0.2 * t / 0.25 : 1 - 0.25 * (t - 0.25) / 0.45;
            // Phase is summed step by step because the frequency moves; multiplying it by time
            // would bend the pitch wrongly.
            phase += 2 * Math.PI * f * glide / Rate;
            x[i] = (float)(Math.Sin(phase) * Math.Min(1, t / 0.04) * Math.Min(1, (0.7 - t) / 0.1));
        }
        return x;
    }

    private static float[] Wash(Rng rng, int length, double cutoff)
    {
        var x = new float[length];
        var lp = Biquad.LowPass(Rate, cutoff);
        var bp = Biquad.BandPass(Rate, 650, 0.8);
        for (int i = 0; i < length; i++)
        {
            var n = rng.Noise();
            x[i] = lp.Process(n) * 0.6f + bp.Process(n);
        }
        return x;
    }

    /// <summary>The roar of a goal: voices jumping in, the pitch rising with excitement, then a long fall.</summary>
    public static float[] Roar(string seed, double seconds, int voices)
    {
        var rng = Rng.For(seed);
        var n = (int)(seconds * Rate);
        var x = new float[n];
        // Full level is reached at 0.3 s and held to 1.2 s, then decays. For a 4 s clip the decay
        // constant is 1.8 s, so about 37% is left at 3 s.
        double Shape(double t) => Math.Min(1, t / 0.3) * (t < 1.2 ? 1 : Math.Exp(-(t - 1.2) / (seconds * 0.45)));
        for (int v = 0; v < voices; v++)
        {
            var onset = rng.Range(0, 0.25);
            var gain = rng.Range(0.4, 1);
            var swell = rng.Range(0.4, 1.2);
            var swellPhase = rng.Range(0, 6.3);
            var f0 = rng.Next() < 0.65 ? rng.Range(130, 230) : rng.Range(250, 420);
            // Voices drop out one by one over the last 40% of the clip, each with a 0.4 s fade.
            var end = rng.Range(0.6, 1.0) * seconds;
            var voice = Voice(rng, n, f0, ShoutVowels[rng.Int(ShoutVowels.Length)], rng.Range(0.35, 0.6),
                t => 1 + 0.18 * (1 - Math.Exp(-t / 0.35)) - 0.12 * t / seconds,
                t => t < onset ? 0 : Math.Min(1, (t - onset) / 0.12) * Math.Min(1, Math.Max(0, (end - t) / 0.4))
                                     * Shape(t) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * swell * t + swellPhase)));
            Mix(x, voice, gain);
        }
        var wash = Wash(rng, n, 1400);
        // Scaling by voices / 12 keeps the noise in proportion to the crowd: 48 voices give it a
        // gain of 2.
        for (int i = 0; i < n; i++) x[i] += (float)(wash[i] * 0.5 * voices / 12 * Shape(Time(i)));
        for (int k = 0; k < 2; k++) Add(x, FingerWhistle(rng), (int)(rng.Range(0.5, 1.8) * Rate), 0.25 * voices / 12);
        // Applause starts at 45% of the clip and stops 0.3 s before its end, so the last 0.08 s
        // clap still fits.
        for (double t = seconds * 0.45; t < seconds - 0.3; t += rng.Range(0.05, 0.12))
            Add(x, Clap(rng), (int)(t * Rate), 0.6 * voices / 12 * Shape(t));
        Mix(x, new Reverb(Rate, 1.5, 0.82, 0.3).Wet(x), 0.35);
        Ramp(x, 0.01, 0.3);
        Normalize(x, 0.89);
        return x;
    }

    /// <summary>The "ohh" of a near miss: rounded vowels, pitch falling as the hope goes.</summary>
    public static float[] Groan(string seed, double seconds, int voices)
    {
        var rng = Rng.For(seed);
        var n = (int)(seconds * Rate);
        var x = new float[n];
        // Rises in 0.15 s, holds to 0.35 s, then falls to about 37% by 0.9 s.
        double Shape(double t) => Math.Min(1, t / 0.15) * Math.Exp(-Math.Max(0, t - 0.35) / 0.55);
        for (int v = 0; v < voices; v++)
        {
            var onset = rng.Range(0, 0.12);
            var fall = rng.Range(0.7, 0.85);
            var f0 = rng.Next() < 0.65 ? rng.Range(120, 200) : rng.Range(230, 360);
            // Pitch slides from 1.2 times f0 down to fall times f0 at 1.4 s, then holds: 150 Hz
            // with a fall of 0.8 goes from 180 to 120 Hz.
            var voice = Voice(rng, n, f0, GroanVowels[rng.Int(GroanVowels.Length)], rng.Range(0.25, 0.45),
                t => 1.2 - (1.2 - fall) * Math.Min(1, t / 1.4),
                t => t < onset ? 0 : Math.Min(1, (t - onset) / 0.1) * Shape(t));
            Mix(x, voice, rng.Range(0.4, 1));
        }
        var wash = Wash(rng, n, 900);
        for (int i = 0; i < n; i++) x[i] += (float)(wash[i] * 0.3 * voices / 12 * Shape(Time(i)));
        Mix(x, new Reverb(Rate, 1.5, 0.82, 0.3).Wet(x), 0.35);
        Ramp(x, 0.01, 0.3);
        Normalize(x, 0.85);
        return x;
    }

    /// <summary>Seamless murmur of a waiting crowd: talkers near and far over a soft wash.</summary>
    public static float[] Murmur(string seed, double loopSeconds, int talkers, double shoutsPerSecond)
    {
        var rng = Rng.For(seed);
        var loop = (int)(loopSeconds * Rate);
        var n = loop + (int)(1.5 * Rate);
        var x = new float[n];
        for (int k = 0; k < talkers; k++) Mix(x, Talker(rng, n, rng.Range(1, 3.5)), rng.Range(0.5, 1));
        Mix(x, Wash(rng, n, 700), 0.12 * talkers / 10);
        // The gap is 0.5 to 2 s divided by the rate, so a rate of 0.5 gives 1 to 4 s. A negative
        // rate would step backwards and not end. The last shout may run past the loop point into
        // the spare 1.5 s.
        for (double t = rng.Range(0.2, 1); t < loopSeconds; t += rng.Range(0.5, 2) / shoutsPerSecond)
        {
            var shout = Voice(rng, (int)(0.5 * Rate), rng.Range(140, 300), ShoutVowels[rng.Int(3)], 0.4,
                u => 1 + 0.1 * u, u => Math.Sin(Math.PI * Math.Min(1, u / 0.5)));
            Add(x, shout, (int)(t * Rate), rng.Range(0.2, 0.45));
        }
        var result = CrossfadeLoop(x, loop);
        var reverb = new Reverb(Rate, 1.5, 0.8, 0.35);
        // The echo is added after the crossfade and round the loop, so the tail of the end carries
        // into the start.
        var wet = Circular(result, reverb.Process);
        Mix(result, wet, 0.4);
        Normalize(result, 0.6);
        return result;
    }

    /// <summary>
    /// The stadium in full voice as a background theme: murmur and cheering with two swells per loop,
    /// and the crowd clapping a rhythm (on, on, off) at 120 beats a minute.
    /// </summary>
    public static float[] Stadium(string seed, int bars)
    {
        var rng = Rng.For(seed);
        var beat = Rate / 2; // 120 bpm
        // Built from whole beats so the claps meet the loop point exactly: 6 bars are 24 beats, or
        // 12 s.
        var loop = bars * 4 * beat;
        var n = loop + (int)(1.5 * Rate);
        var bed = new float[n];
        for (int k = 0; k < 16; k++) Mix(bed, Talker(rng, n, rng.Range(1, 3)), rng.Range(0.5, 1));
        for (int v = 0; v < 14; v++)
        {
            var rate = rng.Range(0.15, 0.4);
            var ph = rng.Range(0, 6.3);
            var voice = Voice(rng, n, rng.Range(130, 330), ShoutVowels[rng.Int(3)], 0.5, t => 1 + 0.03 * Math.Sin(t),
                t => 0.5 + 0.5 * Math.Sin(2 * Math.PI * rate * t + ph));
            Mix(bed, voice, rng.Range(0.15, 0.35));
        }
        Mix(bed, Wash(rng, n, 1000), 0.25);
        var x = CrossfadeLoop(bed, loop);
        // Two full sine cycles fit the loop, so the gain, between 0.6 and 1, is 0.8 at both ends
        // and leaves no step.
        for (int i = 0; i < loop; i++) x[i] *= (float)(0.8 + 0.2 * Math.Sin(4 * Math.PI * i / loop));

        // Clap times in beats within a bar; 2.5 is the off-beat.
        double[] pattern = [0, 1, 2, 2.5, 3];
        for (int bar = 0; bar < bars; bar++)
        {
            // Every third bar rests. Bars should be a multiple of 3, or the rhythm breaks at the
            // loop point: with 4, bars 0, 1 and 3 clap and run straight into 0 and 1 again.
            if (bar % 3 == 2) continue;
            // Hands spread over 0.04 s, so each clap starts 0.02 s early to centre on the beat.
            // The very first therefore lands before sample 0, which is why it is added wrapped
            // round the loop.
            foreach (var b in pattern)
                AddWrapped(x, CrowdClap(rng, 40), (int)((bar * 4 + b) * beat) - (int)(0.02 * Rate), 0.09);
        }
        var reverb = new Reverb(Rate, 1.6, 0.8, 0.35);
        var wet = Circular(x, reverb.Process);
        Mix(x, wet, 0.4);
        Normalize(x, 0.7);
        return x;
    }
}
