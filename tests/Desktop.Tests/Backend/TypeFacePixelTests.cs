using System.Runtime.InteropServices;
using RuvevEzarKicking.Desktop.Backend;
using RuvevEzarKicking.Desktop.Tests.Window;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using GameCamera = RuvevEzarKicking.Platform.Rendering.Camera;
using GameColor = RuvevEzarKicking.Platform.Maths.Color;
using Rect = RuvevEzarKicking.Platform.Widgets.Rect;
using Vector3 = RuvevEzarKicking.Platform.Maths.Vector3;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

/// <summary>
/// Titles and captions (bold widget texts) are set in the display face, a leaning black italic;
/// every other text in the upright text face. Seen in drawn pixels: the ink of a tall "I" leans
/// right from its foot to its top in the one and stands straight in the other.
/// </summary>
[Collection("Window")]
public sealed partial class TypeFacePixelTests(DisplayFixture display)
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [SkippableFact]
    public void Bold_texts_lean_in_the_display_face_and_other_texts_stand_upright_in_the_text_face()
    {
        Skip.If(display.Display is null, display.SkipReason);
        Skip.If(FontLocator.Find(FontLocator.DisplayFace) is null, "fontconfig finds no TTF for the display face");
        SetEnv("DISPLAY", display.Display!, 1);
        using var window = DesktopWindow.Open(120, 120, out var error, paced: false, withSound: false);
        Assert.True(window is not null, error);
        using var text = UiFont.Load();
        using var face = UiFont.Load(FontLocator.DisplayFace);
        Assert.NotEqual(text.Source, face.Source);

        var upright = Lean(text, face, bold: false);
        var leaning = Lean(text, face, bold: true);
        Assert.True(MathF.Abs(upright) < 2f, $"the text face's I leans {upright:0.0} px");
        Assert.True(leaning > 6f, $"the display face's I leans only {leaning:0.0} px");
    }

    // How far right the ink's middle lies at the top of the glyph compared with its foot, in pixels.
    private static float Lean(UiFont text, UiFont face, bool bold)
    {
        using var scene = new Scene();
        scene.Input.FeedScreenSize(200, 200);
        var target = new RenderTarget(200, 200, "type");
        var eye = scene.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent(new GameCamera { TargetTexture = target, BackgroundColor = new GameColor(0f, 0f, 0f, 1f) }).Enabled = false;
        target.Overlay = list => list.Add(new WidgetDrawItem
        {
            Kind = WidgetDrawKind.Text,
            Text = "I",
            FontSize = 150f,
            Bold = bold,
            Alignment = TextAlignment.MiddleCenter,
            ScreenRect = new Rect(0f, 0f, 200f, 200f),
            Color = new GameColor(1f, 1f, 1f, 1f),
            CaretIndex = -1,
        });
        scene.Tick(1f / 60f);

        using var textures = new TextureCache();
        using var cameras = new SceneCameras(textures) { Widgets = new WidgetPainter(textures, text, face) };
        cameras.Draw(scene, 120, 120);
        var picture = cameras.ReadTarget(target);

        var rows = new List<(int Y, float X)>();
        for (var y = 0; y < picture.Height; y++)
        {
            float sum = 0f, weight = 0f;
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, _, _, _) = picture.GetPixel(x, y);
                sum += x * r;
                weight += r;
            }
            if (weight > 255f * 4f) rows.Add((y, sum / weight));
        }
        Assert.True(rows.Count > 60, $"the I is only {rows.Count} rows tall");
        // the top and the foot fifths of the glyph, rows counted from the picture's top
        var fifth = rows.Count / 5;
        var top = rows.Take(fifth).Average(r => r.X);
        var foot = rows.Skip(rows.Count - fifth).Average(r => r.X);
        return top - foot;
    }
}
