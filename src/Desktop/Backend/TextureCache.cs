using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RuvevEzarKicking.Platform.Rendering;
using PlatformTexture = RuvevEzarKicking.Platform.Rendering.Texture;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// GPU copies of the platform's textures. A texture is uploaded the first time it is drawn and
/// again when its version or edge mode changes; copies not drawn for a while are freed.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int IdleFramesBeforeFree = 600;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public TextureEdgeMode Edge;
        public long LastUsed;
        // whether every pixel's alpha is 255, found when first asked after an upload
        public bool? Opaque;
    }

    private readonly Dictionary<PlatformTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlatformTexture> _idle = new();
    private long _frame;

    public int Count => _entries.Count;

    public Texture2D Get(PlatformTexture texture) => Current(texture).Gpu;

    private Entry Current(PlatformTexture texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version, Edge = texture.EdgeMode };
            _entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
            }
            else
            {
                Raylib.UnloadTexture(entry.Gpu);
                entry.Gpu = Upload(texture);
            }
            entry.Version = texture.Version;
            entry.Edge = texture.EdgeMode;
            entry.Opaque = null;
        }
        else if (entry.Edge != texture.EdgeMode)
        {
            Raylib.SetTextureWrap(entry.Gpu, Wrap(texture.EdgeMode));
            entry.Edge = texture.EdgeMode;
        }
        entry.LastUsed = _frame;
        return entry;
    }

    /// <summary>
    /// The GPU copy, and whether the picture has no see-through pixel: an opaque surface can be drawn
    /// in any order without blending and hide what is behind it.
    /// </summary>
    public Texture2D Get(PlatformTexture texture, out bool opaque)
    {
        var entry = Current(texture);
        opaque = entry.Opaque ??= IsOpaque(texture.Pixels);
        return entry.Gpu;
    }

    internal static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var mask = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        var alpha = new Vector<uint>(mask);
        var i = 0;
        for (; i + Vector<uint>.Count <= pixels.Length; i += Vector<uint>.Count)
            if ((new Vector<uint>(pixels[i..]) & alpha) != alpha) return false;
        for (; i < pixels.Length; i++)
            if ((pixels[i] & mask) != mask) return false;
        return true;
    }

    /// <summary>Call once a frame, after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % IdleFramesBeforeFree != 0) return;
        _idle.Clear();
        foreach (var (texture, entry) in _entries)
            if (_frame - entry.LastUsed > IdleFramesBeforeFree) _idle.Add(texture);
        foreach (var texture in _idle)
        {
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
    }

    private static Texture2D Upload(PlatformTexture texture)
    {
        // Both sides store the top row first, so the pixels go up as they are.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, Wrap(texture.EdgeMode));
            return gpu;
        }
    }

    private static TextureWrap Wrap(TextureEdgeMode mode) =>
        mode == TextureEdgeMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat;

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }
}
