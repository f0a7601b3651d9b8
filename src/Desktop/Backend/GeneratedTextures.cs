/*
 * Paints four small images on the CPU during construction and hands each to Upload, which makes a
 * GPU texture and frees the CPU copy. Fixed random seeds make repeated runs paint the same
 * patterns. Construct it once the window is open and dispose it before the window closes, since
 * both steps need the graphics context.
 */
using Raylib_cs;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>Textures the test scene paints in code: crowd, grass grain, soft shadow, light glow.</summary>
internal sealed class GeneratedTextures : IDisposable
{
    public Texture2D Crowd { get; }
    public Texture2D Grass { get; }
    public Texture2D Shadow { get; }
    public Texture2D Glow { get; }

    public GeneratedTextures()
    {
        Crowd = Upload(CrowdImage(), TextureFilter.Trilinear);
        Grass = Upload(GrassImage(), TextureFilter.Trilinear);
        // A density of 0.1 keeps the centre at full strength for about 6 of the 64 pixels of
        // radius; alpha then falls from 190 to 0 at the rim, so the square's corners stay
        // invisible.
        Shadow = Upload(Raylib.GenImageGradientRadial(128, 128, 0.1f, new Color(0, 0, 0, 190), new Color(0, 0, 0, 0)), TextureFilter.Bilinear);
        Glow = Upload(Raylib.GenImageGradientRadial(128, 128, 0.05f, new Color(255, 250, 225, 255), new Color(255, 240, 200, 0)), TextureFilter.Bilinear);
    }

    // A faint grain for one 80 x 5 m mowing stripe: about 13 texels a metre.
    private static Image GrassImage()
    {
        const int w = 1024, h = 64;
        var image = Raylib.GenImageColor(w, h, Color.White);
        var random = new Random(11);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Gives 222 to 255, so the cast cannot overflow.
                var v = (byte)(222 + random.Next(34));
                Raylib.ImageDrawPixel(ref image, x, y, new Color(v, v, v, (byte)255));
            }
        return image;
    }

    private static Image CrowdImage()
    {
        const int w = 512, h = 192;
        var image = Raylib.GenImageColor(w, h, new Color(28, 32, 46, 255));
        var random = new Random(7);
        Color[] shirts =
        [
            new(30, 60, 150, 255), new(240, 196, 40, 255), new(200, 205, 215, 255),
            new(150, 40, 45, 255), new(70, 80, 95, 255), new(30, 60, 150, 255),
        ];
        // Each 6-pixel row is one blank line, a head at +1, a shirt at +2 to +4 and a dark line at
        // +5; 192 / 6 gives 32 whole rows.
        for (var row = 0; row < h; row += 6)
        {
            Raylib.ImageDrawRectangle(ref image, 0, row + 5, w, 1, new Color(18, 20, 30, 255));
            // Steps of 3 to 5 leave a gap between shirts 2 pixels wide.
            for (var x = random.Next(3); x < w; x += 3 + random.Next(3))
            {
                if (random.NextDouble() < 0.12) continue;
                var shirt = shirts[random.Next(shirts.Length)];
                Raylib.ImageDrawRectangle(ref image, x, row + 2, 2, 3, shirt);
                Raylib.ImageDrawPixel(ref image, x, row + 1, new Color(210, 170, 140, 255));
            }
        }
        return image;
    }

    private static Texture2D Upload(Image image, TextureFilter filter)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Mipmaps come before the filter: Raylib falls back to bilinear when a trilinear texture
        // has only one level.
        if (filter == TextureFilter.Trilinear) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, filter);
        return texture;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Crowd);
        Raylib.UnloadTexture(Grass);
        Raylib.UnloadTexture(Shadow);
        Raylib.UnloadTexture(Glow);
    }
}
