using System.Numerics;
using Raylib_cs;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>A face for window text: a TTF from fontconfig, else Raylib's built-in font.</summary>
internal sealed class UiFont : IDisposable
{
    private const int AtlasSize = 64;
    private readonly bool _owned;

    public Font Font { get; }
    public string Source { get; }

    private UiFont(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
    }

    public static UiFont Load(string pattern = FontLocator.TextFace)
    {
        var path = FontLocator.Find(pattern) ?? FontLocator.FindSans();
        if (path is not null)
        {
            // Latin-1 covers the names and texts a club configuration is likely to carry.
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new UiFont(font, owned: true, path);
            }
        }
        return new UiFont(Raylib.GetFontDefault(), owned: false, "built-in");
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), color);

    private float Spacing(float size) => _owned ? 0f : size / 10f;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
