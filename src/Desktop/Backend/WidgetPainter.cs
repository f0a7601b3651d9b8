using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RuvevEzarKicking.Platform.Widgets;
using GameVector2 = RuvevEzarKicking.Platform.Maths.Vector2;
using GameColor = RuvevEzarKicking.Platform.Maths.Color;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Draws the scene's widget list over the 3D picture, bottom item first: pictures as quads through
/// their four corners (rotation and mirroring included), radial fills as fans, texts in the UI font
/// with alignment and wrapping, and the caret of a focused input field. Bold texts are set in the
/// display face when there is one.
/// </summary>
internal sealed class WidgetPainter(TextureCache textures, UiFont font, UiFont? display = null)
{
    private const int RadialSegments = 48;
    private static readonly TimeSpan WholePictureWait = TimeSpan.FromSeconds(2);
    private readonly List<WidgetDrawItem> _items = new();
    private readonly List<TextLayout.Result?> _texts = new();
    private readonly TextLayout _layout = new(font, () => font.Glyphs.Generation);
    private readonly TextLayout? _displayLayout = display is null ? null : new(display, () => display!.Glyphs.Generation);

    public int LastItemCount { get; private set; }

    public void Draw(RuvevEzarKicking.Platform.Scenes.Scene scene, int height, double time)
    {
        font.Atlas.BeginFrame();
        display?.Atlas.BeginFrame();
        _items.Clear();
        Canvas.CollectAll(scene, _items);
        LastItemCount = _items.Count;
        DrawItems(_items, height, time, 1f, 1f);
    }

    /// <summary>
    /// Draws a draw list laid out for a screen of <paramref name="screenWidth"/> x
    /// <paramref name="screenHeight"/> stretched over a render target's picture. Such a picture is
    /// drawn once, with no later frame to fill in what is missing, so its texts wait (a bounded time)
    /// for the fallback faces they need and have all their glyphs rasterised first.
    /// </summary>
    public void DrawOver(List<WidgetDrawItem> items, int screenWidth, int screenHeight, int targetWidth, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var (sx, sy) = (targetWidth / (float)Math.Max(1, screenWidth), targetHeight / (float)Math.Max(1, screenHeight));
        Rlgl.Scalef(sx, sy, 1f);
        try
        {
            DrawItems(items, screenHeight, 0.0, sx, sy, whole: true);
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    // (sx, sy): target pixels per screen pixel, for the scissor rect of masked widgets
    private void DrawItems(List<WidgetDrawItem> items, int height, double time, float sx, float sy, bool whole = false)
    {
        LayOut(items, whole);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rect? clip = null;
        try
        {
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Color.a <= 0f) continue;
                Rect? wanted = item.HasClip ? item.ClipRect : null;
                if (wanted != clip)
                {
                    if (clip is not null) Raylib.EndScissorMode();
                    clip = wanted;
                    if (clip is { } c)
                        Raylib.BeginScissorMode((int)MathF.Floor(c.xMin * sx), (int)MathF.Floor((height - c.yMax) * sy),
                            (int)MathF.Ceiling(c.width * sx), (int)MathF.Ceiling(c.height * sy));
                }
                if (item.Kind == WidgetDrawKind.Text) DrawText(item, _texts[i]!, height, time);
                else DrawPicture(item, height);
            }
        }
        finally
        {
            if (clip is not null) Raylib.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    // Every text's lines, and the glyphs they need rasterised, before anything is drawn: a glyph page
    // changed after this frame has drawn with it makes software GL finish the whole frame so far
    // (the 3D picture included) before the change, which stalled every frame showing a new glyph.
    private void LayOut(List<WidgetDrawItem> items, bool whole)
    {
        LayOutTexts(items);
        if (whole && !(font.Glyphs.Idle && (display?.Glyphs.Idle ?? true)))
        {
            // what the lookups add changes which face draws a character: laid out again with them
            var waited = Stopwatch.StartNew();
            font.Glyphs.WaitIdle(WholePictureWait);
            display?.Glyphs.WaitIdle(TimeSpan.FromTicks(Math.Max(0, (WholePictureWait - waited.Elapsed).Ticks)));
            LayOutTexts(items);
        }
        font.Atlas.Commit(unbounded: whole);
        display?.Atlas.Commit(unbounded: whole);
    }

    private void LayOutTexts(List<WidgetDrawItem> items)
    {
        _texts.Clear();
        foreach (var item in items)
        {
            TextLayout.Result? result = null;
            if (item.Kind == WidgetDrawKind.Text && item.Color.a > 0f)
            {
                var inDisplay = item.Bold && display is not null;
                var rect = item.ScreenRect;
                result = (inDisplay ? _displayLayout! : _layout).Layout(item.Text ?? string.Empty, MathF.Max(1f, item.FontSize), rect.width,
                    rect.height, item.Wrap, item.Fit, item.MinFontSize);
                foreach (var line in result.Lines) (inDisplay ? display! : font).Want(line.Text);
            }
            _texts.Add(result);
        }
    }

    private void DrawPicture(in WidgetDrawItem item, int height)
    {
        // an untextured widget is a flat colour: the 1x1 white texture, never the shapes atlas
        var textureId = item.Texture is { } t ? textures.Get(t).Id : Rlgl.GetTextureIdDefault();
        var tint = ToRaylib(item.Color);
        Rlgl.SetTexture(textureId);
        if (item.IsRadialFill) DrawRadial(item, height, tint);
        else DrawQuad(item, height, tint);
        Rlgl.SetTexture(0);
    }

    private static void DrawQuad(in WidgetDrawItem item, int height, Color tint)
    {
        var uv = item.Texture is null ? new Rect(0f, 0f, 1f, 1f) : item.Uv;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Corner(item.TopLeft, uv.xMin, uv.yMax, height);
        Corner(item.BottomLeft, uv.xMin, uv.yMin, height);
        Corner(item.BottomRight, uv.xMax, uv.yMin, height);
        Corner(item.TopRight, uv.xMax, uv.yMax, height);
        Rlgl.End();
    }

    // A pie from the fill origin (0 bottom, 1 right, 2 top, 3 left) through the filled fraction.
    private static void DrawRadial(in WidgetDrawItem item, int height, Color tint)
    {
        var amount = Math.Clamp(item.RadialFillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var uv = item.Texture is null ? new Rect(0f, 0f, 1f, 1f) : item.Uv;
        var start = item.FillOrigin switch { 1 => 0f, 2 => MathF.PI / 2f, 3 => MathF.PI, _ => -MathF.PI / 2f };
        var sweep = amount * MathF.Tau * (item.FillClockwise ? -1f : 1f);
        var segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * amount));
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < segments; i++)
        {
            var a0 = start + sweep * i / segments;
            var a1 = start + sweep * (i + 1) / segments;
            Fan(item, uv, 0.5f, 0.5f, height);
            var (u0, v0) = OnSquare(a0);
            var (u1, v1) = OnSquare(a1);
            // Keep every triangle counter-clockwise on screen.
            if (item.FillClockwise) { Fan(item, uv, u1, v1, height); Fan(item, uv, u0, v0, height); }
            else { Fan(item, uv, u0, v0, height); Fan(item, uv, u1, v1, height); }
        }
        Rlgl.End();
    }

    private static (float U, float V) OnSquare(float angle)
    {
        var (c, s) = (MathF.Cos(angle), MathF.Sin(angle));
        var scale = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return (0.5f + c * scale, 0.5f + s * scale);
    }

    private static void Fan(in WidgetDrawItem item, Rect uv, float u, float v, int height)
    {
        var p = item.BottomLeft + (item.BottomRight - item.BottomLeft) * u + (item.TopLeft - item.BottomLeft) * v;
        Corner(p, uv.xMin + uv.width * u, uv.yMin + uv.height * v, height);
    }

    // Widget space: pixels from the bottom-left, picture fractions from the picture's bottom-left.
    private static void Corner(GameVector2 p, float u, float v, int height)
    {
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(p.x, height - p.y);
    }

    private void DrawText(in WidgetDrawItem item, TextLayout.Result layout, int height, double time)
    {
        var rect = item.ScreenRect;
        var inDisplay = item.Bold && display is not null;
        var face = inDisplay ? display! : font;
        var layouts = inDisplay ? _displayLayout! : _layout;
        var lines = layout.Lines;
        var size = layout.Size;
        var lineHeight = layouts.LineHeight(size);
        var block = lineHeight * lines.Length;
        var (column, row) = Placement(item.Alignment);
        // Screen y of the block's top edge, from the top of the window.
        var top = (height - rect.yMax) + row switch { 0 => 0f, 1 => (rect.height - block) / 2f, _ => rect.height - block };
        var colour = ToRaylib(item.Color);
        // a scrolling text is clipped at its rect; everything else may spill as its fit allows
        var scrolls = item.Fit == TextFit.Scroll;
        var (clipLeft, clipRight) = scrolls ? (rect.xMin, rect.xMax) : (float.NegativeInfinity, float.PositiveInfinity);

        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            var left = Left(rect, line.Width, column, scrolls, item.ScrollOffset);
            var at = new Vector2(left, top + i * lineHeight);
            face.Draw(line.Text, at, size, colour, clipLeft, clipRight);
            if (item.Bold && !inDisplay) face.Draw(line.Text, at + new Vector2(MathF.Max(1f, size / 28f), 0f), size, colour, clipLeft, clipRight);
        }

        if (item.CaretIndex >= 0 && (time % 1.0) < 0.6)
        {
            var offset = layouts.CaretOffset(lines, item.CaretIndex, size);
            var lineIndex = (int)offset.Y;
            var lineWidth = lines.Length > 0 ? lines[lineIndex].Width : 0f;
            var x = Left(rect, lineWidth, column, scrolls, item.ScrollOffset) + offset.X;
            if (scrolls) x = Math.Clamp(x, rect.xMin, rect.xMax - MathF.Max(1f, size / 16f));
            var y = top + lineIndex * lineHeight;
            Raylib.DrawRectangleV(new Vector2(x, y + size * 0.05f), new Vector2(MathF.Max(1f, size / 16f), size), colour);
        }
    }

    private static float Left(Rect rect, float lineWidth, int column, bool scrolls, float scroll) =>
        scrolls && lineWidth > rect.width ? rect.xMin - scroll : LineLeft(rect, lineWidth, column);

    private static float LineLeft(Rect rect, float lineWidth, int column) => column switch
    {
        0 => rect.xMin,
        1 => rect.xMin + (rect.width - lineWidth) / 2f,
        _ => rect.xMax - lineWidth,
    };

    // Column 0 left, 1 centre, 2 right; row 0 upper, 1 middle, 2 lower.
    private static (int Column, int Row) Placement(TextAlignment alignment) => ((int)alignment % 3, (int)alignment / 3);

    public static Color ToRaylib(GameColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0f, 255f));
}
