using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.App;

/// <summary>The net's picture: white cords every 8 texels across 512 x 128, about one per unit on the 60 x 16 net, over a barely-there veil.</summary>
internal static class NetTexture
{
    public static Texture Create()
    {
        const int w = 512, h = 128;
        var t = new Texture(w, h, "Net");
        var px = t.Pixels;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var cord = x % 8 == 0 || y % 8 == 0;
            var i = (y * w + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = cord ? (byte)90 : (byte)6;
        }
        t.MarkChanged();
        return t;
    }
}
