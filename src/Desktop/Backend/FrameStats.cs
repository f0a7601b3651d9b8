using System.Diagnostics;
using System.Globalization;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>Frame times and managed allocations per frame, for the benchmark's report: only frames
/// of a match in play count, after the first few of them (first uploads); and the longest of all
/// frames but the first (start-up, loading and menus included).</summary>
internal sealed class FrameStats(int skipFrames)
{
    private readonly List<double> _millis = new();
    private readonly List<long> _bytes = new();
    private long _startTicks;
    private long _startBytes;
    private int _seen;
    private int _frames;
    private double _longestAfterFirst;

    public void BeginFrame()
    {
        _startTicks = Stopwatch.GetTimestamp();
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends a frame's measure; the first frames (start-up, first uploads) are left out.</summary>
    public void EndFrame(bool playing = true)
    {
        var millis = Stopwatch.GetElapsedTime(_startTicks).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        // every frame but the window's first picture, menus and loading included
        if (_frames++ > 0) _longestAfterFirst = Math.Max(_longestAfterFirst, millis);
        if (!playing || _seen++ < skipFrames) return;
        _millis.Add(millis);
        _bytes.Add(bytes);
    }

    public int Count => _millis.Count;

    /// <summary>Frames of play seen so far, warm-up included.</summary>
    public int PlayingFrames => _seen;

    public string Report()
    {
        if (_millis.Count == 0) return string.Create(CultureInfo.InvariantCulture, $"frames=0 longest_frame_after_first_ms={_longestAfterFirst:0.000}");
        var sorted = _millis.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"frames={sorted.Length} median_ms={At(0.5):0.000} p99_ms={At(0.99):0.000} max_ms={sorted[^1]:0.000} " +
            $"alloc_bytes_per_frame_mean={_bytes.Average():0} alloc_bytes_per_frame_median={_bytes.Order().ElementAt(_bytes.Count / 2)} " +
            $"alloc_bytes_per_frame_max={_bytes.Max()} longest_frame_after_first_ms={_longestAfterFirst:0.000}");
    }
}
