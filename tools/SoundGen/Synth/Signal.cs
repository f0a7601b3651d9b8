namespace RuvevEzarKicking.SoundGen.Synth;

/// <summary>Buffer operations shared by every sound: mixing, envelopes, loop seams, level.</summary>
public static class Signal
{
    public const int Rate = 22050;

    public static float[] Seconds(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static double Time(int i) => (double)i / Rate;

    /// <summary>Adds <paramref name="source"/> at <paramref name="offset"/>; what runs past the end is dropped.</summary>
    public static void Add(float[] target, float[] source, int offset, double gain = 1)
    {
        for (int i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (j >= 0 && j < target.Length) target[j] += (float)(source[i] * gain);
        }
    }

    /// <summary>Adds into a loop: what runs past the end comes back in at the start, so tails cross the seam.</summary>
    public static void AddWrapped(float[] loop, float[] source, int offset, double gain = 1)
    {
        var n = loop.Length;
        for (int i = 0; i < source.Length; i++)
        {
            var j = ((offset + i) % n + n) % n;
            loop[j] += (float)(source[i] * gain);
        }
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopLength"/> samples from a longer render: the extra
    /// tail is cross-faded (equal power, for uncorrelated noise) into the start.
    /// </summary>
    public static float[] CrossfadeLoop(float[] render, int loopLength)
    {
        var fade = render.Length - loopLength;
        if (fade <= 0 || fade > loopLength) throw new ArgumentException("render must be longer than the loop by at most one loop");
        var loop = render[..loopLength];
        for (int i = 0; i < fade; i++)
        {
            var t = (i + 0.5) / fade * Math.PI / 2;
            loop[i] = (float)(render[i] * Math.Sin(t) + render[loopLength + i] * Math.Cos(t));
        }
        return loop;
    }

    /// <summary>Runs a stateful process over a loop twice and keeps the second pass, so its tail wraps.</summary>
    public static float[] Circular(float[] loop, Func<float, float> process)
    {
        var output = new float[loop.Length];
        for (int i = 0; i < loop.Length; i++) process(loop[i]);
        for (int i = 0; i < loop.Length; i++) output[i] = process(loop[i]);
        return output;
    }

    /// <summary>Short linear ramps so a one-shot starts and ends exactly at silence.</summary>
    public static void Ramp(float[] x, double inSeconds, double outSeconds)
    {
        var a = Math.Max(1, (int)(inSeconds * Rate));
        var b = Math.Max(1, (int)(outSeconds * Rate));
        for (int i = 0; i < a && i < x.Length; i++) x[i] *= (float)i / a;
        for (int i = 0; i < b && i < x.Length; i++) x[x.Length - 1 - i] *= (float)i / b;
    }

    public static void Normalize(float[] x, double peak)
    {
        var max = x.Max(v => Math.Abs(v));
        if (max <= 0) throw new InvalidOperationException("silent sound");
        var g = (float)(peak / max);
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    public static void Mix(float[] target, float[] source, double gain)
    {
        for (int i = 0; i < target.Length && i < source.Length; i++) target[i] += (float)(source[i] * gain);
    }

    /// <summary>Gentle saturation for glueing a mix together.</summary>
    public static void Soft(float[] x, double drive)
    {
        var norm = Math.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = (float)(Math.Tanh(x[i] * drive) / norm);
    }

    /// <summary>
    /// Look-ahead peak limiter: the gain ramps down over <paramref name="attackSeconds"/> before each
    /// sample that would pass <paramref name="ceiling"/> and recovers over <paramref name="releaseSeconds"/>.
    /// A loop is limited round its seam, so the gain at its end flows into its start.
    /// </summary>
    public static void Limit(float[] x, double ceiling, bool loop, double attackSeconds = 0.002, double releaseSeconds = 0.04)
    {
        var n = x.Length;
        var need = new double[n];
        for (int i = 0; i < n; i++)
        {
            var a = Math.Abs(x[i]);
            need[i] = a > ceiling ? ceiling / a : 1;
        }
        var attack = Math.Max(1, (int)(attackSeconds * Rate));
        var release = 1 - Math.Exp(-1 / (releaseSeconds * Rate));
        var gains = new double[n];
        double gain = 1;
        // A loop goes round twice and keeps the second pass, whose start follows on from the end.
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                // The lowest gain any dip ahead asks of this sample, ramping down towards it.
                var g = 1.0;
                for (int k = 0; k <= attack; k++)
                {
                    var j = i + k;
                    if (j >= n) { if (!loop) break; j -= n; }
                    if (need[j] < 1) g = Math.Min(g, need[j] + (1 - need[j]) * k / attack);
                }
                gain = Math.Min(g, gain + (1 - gain) * release);
                gains[i] = gain;
            }
        for (int i = 0; i < n; i++) x[i] = (float)(x[i] * gains[i]);
    }

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
