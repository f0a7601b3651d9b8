using RuvevEzarKicking.Desktop.Tests.Window;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using GameCamera = RuvevEzarKicking.Platform.Rendering.Camera;
using GameColor = RuvevEzarKicking.Platform.Maths.Color;
using Material = RuvevEzarKicking.Platform.Rendering.Material;
using Mesh = RuvevEzarKicking.Platform.Rendering.Mesh;
using Texture = RuvevEzarKicking.Platform.Rendering.Texture;
using Vector3 = RuvevEzarKicking.Platform.Maths.Vector3;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

/// <summary>
/// A picture in four coloured quarters, drawn on each primitive and read back through the render
/// target: its top must come out on top and its left on the left, as a viewer in front sees it.
/// A mirrored or upside-down mapping leaves every colour in place and is silent without this.
/// </summary>
[Collection("Window")]
public sealed class PictureOrientationTests(DisplayFixture display)
{
    private const int Size = 96;

    public static TheoryData<PrimitiveKind, bool> Cases => new()
    {
        { PrimitiveKind.Quad, false },
        { PrimitiveKind.Box, false },
        { PrimitiveKind.Cylinder, false },
        { PrimitiveKind.Sphere, false },
        // A plane seen from above, the top of the screen towards the goal (+z).
        { PrimitiveKind.Plane, true },
        { PrimitiveKind.Quad, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_picture_reads_the_right_way_round(PrimitiveKind kind, bool lit)
    {
        display.UseInProcessWindow();

        using var scene = new Scene();
        var target = new RenderTarget(Size, Size, "probe");
        var eye = scene.CreateObject("Eye");
        // Switched off, as the game's share camera is: reading its target still draws it.
        eye.AddComponent(new GameCamera { FieldOfView = 40f, TargetTexture = target, BackgroundColor = GameColor.Black }).Enabled = false;
        if (kind == PrimitiveKind.Plane)
        {
            eye.Transform.Position = new Vector3(0f, 10f, 0f);
            eye.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        }
        else
        {
            eye.Transform.Position = new Vector3(0f, 0f, -10f);
        }
        var surface = scene.CreateObject("Surface");
        var mesh = kind switch
        {
            PrimitiveKind.Quad => Mesh.Quad(4f, 4f),
            PrimitiveKind.Plane => Mesh.Plane(4f, 4f),
            PrimitiveKind.Box => Mesh.Box(new Vector3(4f, 4f, 4f)),
            PrimitiveKind.Cylinder => Mesh.Cylinder(4f, 4f),
            _ => Mesh.Sphere(4f),
        };
        surface.AddComponent(new MeshRenderer
        {
            Mesh = mesh,
            SharedMaterial = new Material("Quarters") { MainTexture = Quarters(), Unlit = !lit },
        });
        scene.Tick(1f / 60f);

        var picture = InProcessWindow.DrawAndRead(scene, target);

        // Top row first: the picture's top-left quarter is red, top-right green, bottom-left blue, bottom-right yellow.
        var lo = (int)(Size * 0.38f);
        var hi = (int)(Size * 0.62f);
        Assert.Equal("red", Name(picture, lo, lo));
        Assert.Equal("green", Name(picture, hi, lo));
        Assert.Equal("blue", Name(picture, lo, hi));
        Assert.Equal("yellow", Name(picture, hi, hi));
    }

    private static Texture Quarters()
    {
        const int n = 16;
        var t = new Texture(n, n, "quarters") { EdgeMode = TextureEdgeMode.Clamp };
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var (r, g, b) = (x < n / 2, y < n / 2) switch
                {
                    (true, true) => (255, 0, 0),
                    (false, true) => (0, 255, 0),
                    (true, false) => (0, 0, 255),
                    _ => (255, 255, 0),
                };
                t.SetPixel(x, y, (byte)r, (byte)g, (byte)b, 255);
            }
        return t;
    }

    private static string Name(Texture picture, int x, int y)
    {
        var (r, g, b, _) = picture.GetPixel(x, y);
        bool On(byte c) => c > 60;
        var maxChannel = Math.Max(r, Math.Max(g, b));
        if (maxChannel < 40) return $"background({r},{g},{b})";
        // Lit surfaces are darker: judge the channels against the brightest one.
        bool Strong(byte c) => On(c) && c > maxChannel * 0.6f;
        return (Strong(r), Strong(g), Strong(b)) switch
        {
            (true, false, false) => "red",
            (false, true, false) => "green",
            (false, false, true) => "blue",
            (true, true, false) => "yellow",
            _ => $"other({r},{g},{b})",
        };
    }
}
