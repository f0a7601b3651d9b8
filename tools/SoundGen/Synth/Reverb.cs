/*
 * Adds an echo by sending each sample through six combs side by side, averaging them, and passing
 * the result through three all-passes in a row. The delay lines keep their contents between calls,
 * so a tail runs on into whatever is processed next; use a new instance for an unrelated sound.
 */
namespace RuvevEzarKicking.SoundGen.Synth;

/// <summary>A small Schroeder reverb (parallel damped combs, then all-passes): the open-stadium echo.</summary>
public sealed class Reverb
{
    private readonly Comb[] _combs;
    private readonly AllPass[] _allPasses;

    public Reverb(double fs, double size = 1.0, double feedback = 0.8, double damping = 0.3)
    {
        // Size stretches only the combs; the all-passes follow the sample rate alone. At 22050 Hz
        // and size 1.2 the first comb is 1116 * 0.6, cut to 669 samples.
        var scale = fs / 44100.0 * size;
        _combs = new[] { 1116, 1188, 1277, 1356, 1422, 1491 }
            .Select(d => new Comb(Math.Max(1, (int)(d * scale)), feedback, damping)).ToArray();
        _allPasses = new[] { 556, 441, 341 }
            .Select(d => new AllPass(Math.Max(1, (int)(d * fs / 44100.0)), 0.5)).ToArray();
    }

    public float Process(float x)
    {
        double sum = 0;
        foreach (var c in _combs) sum += c.Process(x);
        var y = (float)(sum / _combs.Length);
        foreach (var a in _allPasses) y = a.Process(y);
        return y;
    }

    /// <summary>Returns the wet signal of a one-shot sound (the tail is cut at the buffer's end).</summary>
    public float[] Wet(float[] input)
    {
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = Process(input[i]);
        return output;
    }

    private sealed class Comb(int delay, double feedback, double damping)
    {
        private readonly float[] _buffer = new float[delay];
        private int _index;
        private double _store;

        public float Process(float x)
        {
            var y = _buffer[_index];
            // A one-pole low-pass in the loop: higher damping makes the treble fade sooner with
            // each repeat.
            _store = y * (1 - damping) + _store * damping;
            // Written after the read, so a sample comes back exactly one buffer length later.
            _buffer[_index] = (float)(x + _store * feedback);
            _index = (_index + 1) % _buffer.Length;
            return y;
        }
    }

    private sealed class AllPass(int delay, double gain)
    {
        private readonly float[] _buffer = new float[delay];
        private int _index;

        public float Process(float x)
        {
            var b = _buffer[_index];
            var y = -x + b;
            // A single 1 comes out as -1 at once, then 1, 0.5, 0.25 and so on, one delay apart,
            // when gain is 0.5.
            _buffer[_index] = (float)(x + b * gain);
            _index = (_index + 1) % _buffer.Length;
            return y;
        }
    }
}
