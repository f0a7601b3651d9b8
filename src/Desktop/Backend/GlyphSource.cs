using System.Collections.Concurrent;
using System.Globalization;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>How a code point is drawn.</summary>
internal enum GlyphKind
{
    /// <summary>A glyph of one of the faces.</summary>
    Drawn,

    /// <summary>Takes no room and draws nothing: joiners, variation selectors, controls.</summary>
    Invisible,

    /// <summary>No face has it (yet): drawn as a box.</summary>
    Missing,
}

/// <summary>
/// Picks the face that draws each code point: the main face first, then the fallback faces in the
/// order they were added. A code point none of them has is handed to a background worker, which
/// walks fontconfig's fallback list for the first drawable face that covers it and adds that face;
/// <see cref="Generation"/> grows with each added face so cached layouts know to redo their work.
/// The main thread never waits on fontconfig or on reading a font file.
/// </summary>
internal sealed class GlyphSource : IDisposable
{
    // scripts a club's texts and players' names are likely to need, looked up before anyone asks
    private static readonly int[] Likely =
    [
        0x03B1, 0x0434, 0x05D0, 0x0627, 0x0915, 0x0E01, 0x10D0, 0x0531, 0x4E2D, 0x3042, 0x30A2, 0xAC00, 0x20AC, 0x2605, 0x1F600,
    ];

    private readonly Func<IReadOnlyList<FontCandidate>> _candidates;
    private readonly Func<FontCandidate, FontFace?> _load;
    private readonly BlockingCollection<int> _wanted = new();
    private readonly ConcurrentDictionary<int, bool> _asked = new();
    private readonly Dictionary<int, int> _choice = new();
    private readonly Thread? _worker;
    private volatile FontFace[] _faces;
    private int _pending;
    private int _generation;
    private int _choiceGeneration = -1;

    /// <param name="main">The face tried first; null when there is none, so every glyph comes from the fallbacks.</param>
    /// <param name="candidates">fontconfig's fallback list, read once on the worker.</param>
    /// <param name="load">Reads a candidate's face; null or an exception when it cannot be read.</param>
    public GlyphSource(FontFace? main, Func<IReadOnlyList<FontCandidate>> candidates, Func<FontCandidate, FontFace?> load, bool lookAhead = true)
    {
        _faces = main is null ? [] : [main];
        _candidates = candidates;
        _load = load;
        _worker = new Thread(Work) { IsBackground = true, Name = "font fallback" };
        _worker.Start();
        if (lookAhead) foreach (var c in Likely) Want(c);
    }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>Grows whenever a face is added, so the same code point may now be drawn by another face.</summary>
    public int Generation => Volatile.Read(ref _generation);

    /// <summary>Whether the worker has nothing left to look up.</summary>
    public bool Idle => Volatile.Read(ref _pending) == 0;

    /// <summary>Waits until the worker is idle; for tests and for pictures drawn once. False on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!Idle)
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>The face for a code point (main thread). A missing one is looked up in the background.</summary>
    public GlyphKind Select(int codepoint, out FontFace? face)
    {
        face = null;
        if (IsInvisible(codepoint)) return GlyphKind.Invisible;
        var faces = _faces;
        var generation = Generation;
        if (generation != _choiceGeneration)
        {
            _choice.Clear();
            _choiceGeneration = generation;
        }
        if (!_choice.TryGetValue(codepoint, out var index))
        {
            index = -1;
            for (var i = 0; i < faces.Length; i++)
                if (faces[i].Has(codepoint)) { index = i; break; }
            _choice[codepoint] = index;
            if (index < 0) Want(codepoint);
        }
        if (index < 0 || index >= faces.Length) return GlyphKind.Missing;
        face = faces[index];
        return GlyphKind.Drawn;
    }

    /// <summary>Code points that take no room: format characters (joiners, marks of direction), variation selectors, controls.</summary>
    public static bool IsInvisible(int codepoint)
    {
        if (codepoint is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF or 0x034F) return true;
        if (codepoint is < 0 or > 0x10FFFF or >= 0xD800 and <= 0xDFFF) return true;
        var category = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return category is UnicodeCategory.Format or UnicodeCategory.Control;
    }

    private void Want(int codepoint)
    {
        if (!_asked.TryAdd(codepoint, true)) return;
        Interlocked.Increment(ref _pending);
        try
        {
            _wanted.Add(codepoint);
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref _pending); // disposed
        }
    }

    private void Work()
    {
        IReadOnlyList<FontCandidate> candidates;
        try
        {
            candidates = _candidates();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"font fallback: the fallback list could not be read: {e.Message}");
            candidates = [];
        }
        var tried = new HashSet<(string, int)>();
        foreach (var face in _faces) tried.Add((face.Source, face.Index));
        try
        {
            foreach (var codepoint in _wanted.GetConsumingEnumerable())
            {
                try
                {
                    Resolve(codepoint, candidates, tried);
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"font fallback: U+{codepoint:X4}: {e.Message}");
                }
                finally
                {
                    Interlocked.Decrement(ref _pending);
                }
            }
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void Resolve(int codepoint, IReadOnlyList<FontCandidate> candidates, HashSet<(string, int)> tried)
    {
        foreach (var face in _faces)
            if (face.Has(codepoint)) return;
        foreach (var candidate in candidates)
        {
            if (!candidate.Drawable || !candidate.Coverage.Contains(codepoint)) continue;
            if (!tried.Add((candidate.File, candidate.Index))) continue;
            FontFace? face;
            try
            {
                face = _load(candidate);
            }
            catch (Exception e)
            {
                // an unreadable file only costs its own characters
                Console.Error.WriteLine($"font fallback: {candidate.File}: {e.Message}");
                continue;
            }
            // fontconfig's coverage and the face's own map may disagree; the map decides
            if (face is null || !face.HasOutlines || !face.Has(codepoint)) continue;
            _faces = [.. _faces, face];
            Interlocked.Increment(ref _generation);
            return;
        }
    }

    public void Dispose()
    {
        _wanted.CompleteAdding();
        _worker?.Join(TimeSpan.FromSeconds(2));
        _wanted.Dispose();
    }
}
