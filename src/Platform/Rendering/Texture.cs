namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>
/// A picture as plain data: RGBA8 pixels, rows from the top row down, 4 bytes per pixel.
/// <see cref="Version"/> goes up whenever the pixels change so a drawing backend knows to upload again.
/// </summary>
public sealed class Texture
{
    private byte[] _pixels;

    public Texture(int width, int height, string name = "")
        : this(width, height, new byte[CheckedSize(width, height)], name)
    {
    }

    /// <summary>Wraps <paramref name="rgba"/> without copying it.</summary>
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != CheckedSize(width, height))
            throw new ArgumentException($"A {width}x{height} RGBA texture needs {width * 4L * height} bytes, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba;
        Name = name;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Name { get; set; }

    /// <summary>The engine's default is repeat; downloaded pictures are switched to clamp by their owner.</summary>
    public TextureEdgeMode EdgeMode { get; set; } = TextureEdgeMode.Repeat;

    public int Version { get; private set; }

    /// <summary>The pixel buffer. Call <see cref="MarkChanged"/> after writing into it directly.</summary>
    public byte[] Pixels => _pixels;

    public void MarkChanged() => Version++;

    /// <summary>Replaces the whole picture (size may change).</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != CheckedSize(width, height))
            throw new ArgumentException($"A {width}x{height} RGBA texture needs {width * 4L * height} bytes, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba;
        Version++;
    }

    /// <summary>Colour of one pixel as (r, g, b, a); (0, 0) is the top-left pixel.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        var i = Offset(x, y);
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
        Version++;
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} texture.");
        return (y * Width + x) * 4;
    }

    private static int CheckedSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}.");
        var size = width * 4L * height;
        if (size > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture {width}x{height} is too large.");
        return (int)size;
    }
}
