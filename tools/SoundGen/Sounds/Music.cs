/*
 * Renders two looping tunes by adding separately synthesised notes into one buffer. Menu and Fast
 * each make a Song, walk its bars in beats, render drums and pitched voices to float arrays, and
 * place them with Put. Put adds a sound to Dry and, when it has an echo amount, to Send as well;
 * Master turns Send into reverb and joins the two, so it must come after the last Put. Snares,
 * hats, pads and stabs draw from the song's one Rng, so changing the order or number of those
 * calls changes the sounds rendered after them.
 */
using RuvevEzarKicking.SoundGen.Synth;
using static RuvevEzarKicking.SoundGen.Synth.Signal;

namespace RuvevEzarKicking.SoundGen.Sounds;

/// <summary>
/// The two music loops. Tempos are picked so a beat is a whole number of samples; every note is mixed
/// into the loop with its tail wrapped round to the start, and the echo runs circularly, so the end
/// flows into the start without a click.
/// </summary>
public static class Music
{
    /// <summary>
    /// Beat and Length are in beats, with Beat counted from the bar where Melody starts the tune;
    /// Gain multiplies the melody's own gain.
    /// </summary>
    private sealed record Note(double Beat, double Length, int Midi, double Gain = 1);

    private sealed class Song(int bpm, int bars, string seed)
    {
        /// <summary>
        /// Integer division, so bpm should divide Rate * 60 exactly. At 22050 Hz, 120 bpm gives
        /// 11025 samples and 140 bpm gives 9450.
        /// </summary>
        public readonly int Beat = Rate * 60 / bpm;
        public readonly int Bars = bars;
        /// <summary>
        /// The beat length is worked out again here because a field initializer cannot read the
        /// instance field Beat. A bar has four beats.
        /// </summary>
        public readonly float[] Dry = new float[bars * 4 * (Rate * 60 / bpm)];
        public readonly float[] Send = new float[bars * 4 * (Rate * 60 / bpm)];
        public readonly Rng Rng = Rng.For(seed);

        /// <summary>
        /// Taken from the whole-sample Beat, so note lengths stay in step with the grid Put uses.
        /// </summary>
        public double BeatSeconds => (double)Beat / Rate;

        /// <summary>
        /// The beat counts from the start of the loop and may be fractional. It is rounded to the
        /// nearest sample, ties going to the even one: at 9450 samples a beat, beat 2.25 is 21262.5
        /// and lands on 21262.
        /// </summary>
        public void Put(float[] sound, double beat, double gain, double echo = 0)
        {
            var at = (int)Math.Round(beat * Beat);
            AddWrapped(Dry, sound, at, gain);
            if (echo > 0) AddWrapped(Send, sound, at, gain * echo);
        }

        /// <summary>
        /// Works on a copy of Dry, so the notes stay unmixed. The first Normalize gives Soft the
        /// same level to shape however many notes have piled up, and the last one sets the level of
        /// the result.
        /// </summary>
        public float[] Master()
        {
            var reverb = new Reverb(Rate, 1.2, 0.78, 0.4);
            var wet = Circular(Send, reverb.Process);
            var x = (float[])Dry.Clone();
            Mix(x, wet, 1.0);
            Normalize(x, 1.0);
            Soft(x, 1.3);
            Normalize(x, 0.8);
            return x;
        }
    }

    private static float[] DrumKick() => Impacts.Thump(0.35, 170, 48, 0.02, 0.11);

    private static float[] Snare(Rng rng)
    {
        var x = Impacts.Thump(0.25, 230, 180, 0.01, 0.05);
        Mix(x, Impacts.Burst(rng, 0.25, Biquad.BandPass(Rate, 1900, 0.6), 0.09), 1.4);
        Mix(x, Impacts.Burst(rng, 0.25, Biquad.HighPass(Rate, 5000), 0.05), 0.6);
        return x;
    }

    private static float[] Hat(Rng rng, bool open) =>
        Impacts.Burst(rng, open ? 0.35 : 0.06, Biquad.HighPass(Rate, 7000), open ? 0.12 : 0.018);

    /// <summary>
    /// Level at t seconds: a straight rise to 1, an exponential fall towards sustain, then a
    /// straight release that starts at length. With the bass values, t = 0.124 is one decay
    /// constant after the attack, giving 0.7 + 0.3 * 0.37 = 0.81. The length includes the attack
    /// and must not be shorter than it.
    /// </summary>
    private static double Adsr(double t, double length, double attack, double decay, double sustain, double release)
    {
        if (t < attack) return t / attack;
        if (t < length)
        {
            var d = t - attack;
            return sustain + (1 - sustain) * Math.Exp(-d / decay);
        }
        // The release starts from the level the decay had reached, not from sustain, so short
        // notes do not jump when they end.
        var atEnd = sustain + (1 - sustain) * Math.Exp(-(length - attack) / decay);
        return atEnd * Math.Max(0, 1 - (t - length) / release);
    }

    private static float[] Bass(double freq, double seconds)
    {
        // The extra 0.05 s leaves room for the 0.04 s release; the other voices that use Adsr pad
        // their buffers for the same reason.
        var x = Seconds(seconds + 0.05);
        var osc = new Osc(Rate);
        var sub = new Osc(Rate);
        var lp = new Biquad();
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            // The cutoff slides from 1380 Hz towards 280 Hz. Updating it every 16 samples saves
            // work, and i = 0 must be one of them because a new Biquad has zero coefficients and
            // would output silence.
            if (i % 16 == 0) lp.SetLowPass(Rate, 280 + 1100 * Math.Exp(-t / 0.06), 1.1);
            var v = 0.6 * osc.Saw(freq) + 0.8 * sub.Sine(freq);
            x[i] = (float)(lp.Process((float)v) * Adsr(t, seconds, 0.004, 0.12, 0.7, 0.04));
        }
        return x;
    }

    private static float[] Pad(int[] notes, double seconds, Rng rng)
    {
        var x = Seconds(seconds + 0.4);
        // Two saws per note, 0.3% flat and sharp, with random start phases so they do not move in
        // step. ToArray matters: a lazy query would build new oscillators and draw new phases on
        // every pass of the sample loop.
        var voices = notes.SelectMany(n => new[] { (Midi(n) * 0.997, new Osc(Rate, rng.Next())), (Midi(n) * 1.003, new Osc(Rate, rng.Next())) }).ToArray();
        var lp = Biquad.LowPass(Rate, 1500, 0.7);
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            double s = 0;
            foreach (var (f, o) in voices) s += o.Saw(f);
            x[i] = (float)(lp.Process((float)(s / voices.Length)) * Adsr(t, seconds, 0.12, 0.5, 0.8, 0.35));
        }
        return x;
    }

    private static float[] Stab(int[] notes, double seconds, Rng rng)
    {
        var x = Seconds(seconds + 0.08);
        var voices = notes.Select(n => (Midi(n), new Osc(Rate, rng.Next()))).ToArray();
        var lp = new Biquad();
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            if (i % 16 == 0) lp.SetLowPass(Rate, 900 + 2500 * Math.Exp(-t / 0.05), 1.0);
            double s = 0;
            // Each note is a saw plus a half-level square one octave lower.
            foreach (var (f, o) in voices) s += o.Saw(f) + 0.5 * o.Square(f * 0.5);
            x[i] = (float)(lp.Process((float)(s / voices.Length)) * Adsr(t, seconds, 0.003, 0.06, 0.4, 0.06));
        }
        return x;
    }

    /// <summary>
    /// The length given only sizes the buffer: the level falls with its own 0.15 s constant from
    /// the first sample, after a 2 ms rise.
    /// </summary>
    private static float[] Pluck(double freq, double seconds)
    {
        var x = Seconds(seconds + 0.25);
        var osc = new Osc(Rate);
        var lp = new Biquad();
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            if (i % 16 == 0) lp.SetLowPass(Rate, 600 + 3000 * Math.Exp(-t / 0.04), 0.9);
            x[i] = (float)(lp.Process(osc.Square(freq)) * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.15));
        }
        return x;
    }

    private static float[] Lead(double freq, double seconds)
    {
        var x = Seconds(seconds + 0.12);
        var a = new Osc(Rate);
        var b = new Osc(Rate, 0.3);
        var lp = Biquad.LowPass(Rate, 2600, 0.8);
        for (int i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            // Vibrato waits 0.15 s and reaches its full 0.5% depth at 0.35 s, so short notes stay
            // nearly straight.
            var vib = 1 + 0.005 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, Math.Max(0, t - 0.15) / 0.2);
            var s = 0.6 * a.Square(freq * vib) + 0.5 * b.Saw(freq * vib * 1.004);
            x[i] = (float)(lp.Process((float)s) * Adsr(t, seconds, 0.01, 0.2, 0.75, 0.1));
        }
        return x;
    }

    /// <summary>
    /// Beats are offset by the first bar: with firstBar 4, a note at beat 10 lands on loop beat 26.
    /// Rendering 92% of the length lets each note begin its release before the next starts. Lead
    /// draws no random numbers, so adding a tune leaves the other voices as they were.
    /// </summary>
    private static void Melody(Song song, int firstBar, Note[] notes, double gain, double echo)
    {
        foreach (var n in notes)
            song.Put(Lead(Midi(n.Midi), n.Length * song.BeatSeconds * 0.92), firstBar * 4 + n.Beat, gain * n.Gain, echo);
    }

    /// <summary>Menu theme: 120 bpm, eight bars of C G Am F | C G F G with an arpeggio and a tune.</summary>
    public static float[] Menu()
    {
        var song = new Song(120, 8, "BG_Football_Menu");
        var rng = song.Rng;
        // Chords and roots are indexed by bar, so both need an entry for each of the song's bars.
        int[][] chords = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69], [60, 64, 67], [59, 62, 67], [60, 65, 69], [59, 62, 67]];
        int[] roots = [36, 43, 45, 41, 36, 43, 41, 43];
        // One rendering serves all the kicks, while snares and hats are rendered per hit to draw
        // fresh random values.
        var kick = DrumKick();
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var b0 = bar * 4.0;
            song.Put(kick, b0, 1.0);
            song.Put(kick, b0 + 2, 1.0);
            if (bar % 4 == 3) song.Put(kick, b0 + 2.5, 0.8);
            song.Put(Snare(rng), b0 + 1, 0.55, 0.3);
            // The last bar swaps its second snare for a roll of four sixteenths rising through
            // 0.30, 0.38, 0.46 and 0.54, leading back to the start.
            if (bar == song.Bars - 1)
                foreach (var s in new[] { 3.0, 3.25, 3.5, 3.75 }) song.Put(Snare(rng), b0 + s, 0.3 + 0.08 * (s - 3) * 4, 0.3);
            else
                song.Put(Snare(rng), b0 + 3, 0.55, 0.3);
            for (int e = 0; e < 8; e++)
            {
                var open = e == 7 && bar % 4 == 3;
                song.Put(Hat(rng, open), b0 + e * 0.5, e % 2 == 0 ? 0.18 : 0.12);
            }
            // Semitones above the bar's root: 7 is a fifth, 12 an octave.
            double[] bassPattern = [0, 0, 12, 0, 7, 0, 12, 7];
            for (int e = 0; e < 8; e++)
                song.Put(Bass(Midi(roots[bar] + bassPattern[e]), song.BeatSeconds * 0.45), b0 + e * 0.5, 0.55);
            song.Put(Pad(chords[bar], 4 * song.BeatSeconds, rng), b0, 0.35, 0.6);
            int[] arp = [0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2, 1, 0, 1, 2, 1];
            for (int s = 0; s < 16; s++)
            {
                var idx = arp[s];
                // Steps 0 to 2 take chord tones an octave up, and step 3 takes the lowest tone two
                // octaves up. In the first bar they give 72, 76, 79 and 84.
                var note = idx < 3 ? chords[bar][idx] + 12 : chords[bar][0] + 24;
                song.Put(Pluck(Midi(note), song.BeatSeconds * 0.25), b0 + s * 0.25, 0.12, 0.5);
            }
        }
        Melody(song, 4,
        [
            new(0, 1, 72), new(1, 1, 74), new(2, 2, 76),
            new(4, 1, 74), new(5, 1, 71), new(6, 2, 67),
            new(8, 1, 69), new(9, 1, 72), new(10, 1.5, 77), new(11.5, 0.5, 76),
            new(12, 2, 74), new(14, 1, 71), new(15, 1, 74),
        ], 0.3, 0.5);
        return song.Master();
    }

    /// <summary>Fast theme: 140 bpm, eight bars of Am F C G, four on the floor, off-beat stabs, a riff.</summary>
    public static float[] Fast()
    {
        var song = new Song(140, 8, "BG_Football_Fast");
        var rng = song.Rng;
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];
        int[] roots = [45, 41, 36, 43];
        var kick = DrumKick();
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var b0 = bar * 4.0;
            // The four chords go round twice in the eight bars, so the tables need only four
            // entries.
            var c = bar % 4;
            for (int b = 0; b < 4; b++) song.Put(kick, b0 + b, 1.0);
            song.Put(Snare(rng), b0 + 1, 0.6, 0.25);
            // The closing fill runs eight sixteenths from beat 2, with gains rising from 0.25 to
            // 0.60.
            if (bar == song.Bars - 1)
                for (int s = 0; s < 8; s++) song.Put(Snare(rng), b0 + 2 + s * 0.25, 0.25 + 0.05 * s, 0.25);
            else
                song.Put(Snare(rng), b0 + 3, 0.6, 0.25);
            // The third sixteenth of each beat is the louder one, and it is an open hat in every
            // second bar.
            for (int s = 0; s < 16; s++)
                song.Put(Hat(rng, s % 4 == 2 && bar % 2 == 1), b0 + s * 0.25, s % 4 == 2 ? 0.2 : 0.09);
            for (int e = 0; e < 8; e++)
                song.Put(Bass(Midi(roots[c] + (e % 2 == 1 ? 12 : 0)), song.BeatSeconds * 0.42), b0 + e * 0.5, 0.6);
            // Half a beat after each kick, so stabs and kicks alternate.
            for (int b = 0; b < 4; b++)
                song.Put(Stab(chords[c], song.BeatSeconds * 0.22, rng), b0 + b + 0.5, 0.3, 0.5);
        }
        Note[] riff =
        [
            new(0, .5, 76), new(1, .5, 76), new(1.5, .5, 74), new(2, .5, 76), new(3, .5, 79), new(3.5, .5, 76),
            new(4, 1, 77), new(5, 1, 76), new(6, 1, 74), new(7, 1, 72),
            new(8, .5, 72), new(9, .5, 72), new(9.5, .5, 74), new(10, 1, 76), new(11, .5, 74), new(11.5, .5, 72),
            new(12, 2, 71), new(14, 1, 74), new(15, 1, 79, 0.9),
        ];
        Melody(song, 4, riff, 0.28, 0.4);
        return song.Master();
    }
}
