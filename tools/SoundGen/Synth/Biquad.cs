/*
 * Filters a signal one sample at a time, with its response set by five coefficients. The static
 * makers create a filter and call the matching Set method, which can also be called again
 * mid-signal: it replaces the coefficients and keeps the remembered samples, so a cutoff can sweep
 * without restarting. Because of that memory, each signal needs its own instance.
 */
namespace RuvevEzarKicking.SoundGen.Synth;

/// <summary>Second-order filter after the usual audio-EQ cookbook formulas.</summary>
public sealed class Biquad
{
    /// <summary>
    /// All zero until a Set method runs, and until then Process returns 0.
    /// </summary>
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public static Biquad BandPass(double fs, double f, double q) { var b = new Biquad(); b.SetBandPass(fs, f, q); return b; }
    public static Biquad LowPass(double fs, double f, double q = 0.7071) { var b = new Biquad(); b.SetLowPass(fs, f, q); return b; }
    public static Biquad HighPass(double fs, double f, double q = 0.7071) { var b = new Biquad(); b.SetHighPass(fs, f, q); return b; }

    /// <summary>Constant 0 dB peak gain band-pass.</summary>
    public void SetBandPass(double fs, double f, double q)
    {
        var (w, alpha) = Prepare(fs, f, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * Math.Cos(w), 1 - alpha);
    }

    public void SetLowPass(double fs, double f, double q = 0.7071)
    {
        var (w, alpha) = Prepare(fs, f, q);
        var c = Math.Cos(w);
        Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public void SetHighPass(double fs, double f, double q = 0.7071)
    {
        var (w, alpha) = Prepare(fs, f, q);
        var c = Math.Cos(w);
        Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    private static (double W, double Alpha) Prepare(double fs, double f, double q)
    {
        // Stays below half the sample rate, where the formulas stop working: at 22050 Hz a request
        // for 12000 Hz becomes 9922.5 Hz.
        f = Math.Clamp(f, 10, fs * 0.45);
        var w = 2 * Math.PI * f / fs;
        return (w, Math.Sin(w) / (2 * q));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 once here spares Process a division per sample.
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older value must be moved first, or it would be overwritten.
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return (float)y;
    }

    public void Process(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }
}
