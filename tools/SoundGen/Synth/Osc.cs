/*
 * Produces saw, square and sine waves from a phase counted in cycles and kept in [0, 1). Each call
 * returns the value at the current phase and then advances it, so freq may change on every sample
 * without a jump. The wave methods share that phase, so a second wave needs its own instance.
 */
namespace RuvevEzarKicking.SoundGen.Synth;

/// <summary>Band-limited oscillators (PolyBLEP) so bright tones do not alias at 22.05 kHz.</summary>
public sealed class Osc
{
    private double _phase;
    private readonly double _fs;

    public Osc(double fs, double startPhase = 0) { _fs = fs; _phase = startPhase - Math.Floor(startPhase); }

    public float Saw(double freq)
    {
        var dt = freq / _fs;
        var v = 2 * _phase - 1 - Blep(_phase, dt);
        Advance(dt);
        return (float)v;
    }

    public float Square(double freq)
    {
        var dt = freq / _fs;
        // The square jumps up at phase 0 and down at 0.5, so the second correction is shifted by
        // half a cycle.
        var v = (_phase < 0.5 ? 1.0 : -1.0) + Blep(_phase, dt) - Blep((_phase + 0.5) % 1.0, dt);
        Advance(dt);
        return (float)v;
    }

    public float Sine(double freq)
    {
        var v = Math.Sin(2 * Math.PI * _phase);
        Advance(freq / _fs);
        return (float)v;
    }

    private void Advance(double dt)
    {
        _phase += dt;
        _phase -= Math.Floor(_phase);
    }

    /// <summary>
    /// Rounds off a jump within one sample either side of the wrap, and is 0 elsewhere. At t = 0 it
    /// returns -1, so Saw gives 0, the middle of its jump.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
