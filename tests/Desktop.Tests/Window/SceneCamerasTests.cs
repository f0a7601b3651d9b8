using Raylib_cs;
using RuvevEzarKicking.Desktop.Backend;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using GameCamera = RuvevEzarKicking.Platform.Rendering.Camera;
using GameColor = RuvevEzarKicking.Platform.Maths.Color;
using Material = RuvevEzarKicking.Platform.Rendering.Material;
using Mesh = RuvevEzarKicking.Platform.Rendering.Mesh;
using Texture = RuvevEzarKicking.Platform.Rendering.Texture;
using Vector3 = RuvevEzarKicking.Platform.Maths.Vector3;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>The rendering model drawn by the backend in a window of this process, read back from a render target.</summary>
[Collection("Window")]
public sealed class SceneCamerasTests(DisplayFixture display)
{
    [SkippableFact]
    public void A_render_target_reads_back_top_row_first_with_the_mirror_undone()
    {
        display.UseInProcessWindow();

        using var scene = new Scene();
        var target = TargetCamera(scene, "ShareCamera");
        // Red above, blue at the player's right (+x), both unlit so the colours stay pure.
        Box(scene, new Vector3(0f, 2f, 0f), new GameColor(1f, 0f, 0f, 1f));
        Box(scene, new Vector3(2f, 0f, 0f), new GameColor(0f, 0f, 1f, 1f));
        scene.Tick(1f / 60f);

        var picture = InProcessWindow.Run(() =>
        {
            using var textures = new TextureCache();
            using var cameras = new SceneCameras(textures);
            Assert.False(cameras.Draw(scene, InProcessWindow.Width, InProcessWindow.Height), "a camera with a render target must not draw to the screen");
            Raylib.BeginDrawing();
            try
            {
                cameras.Draw(scene, InProcessWindow.Width, InProcessWindow.Height);
            }
            finally
            {
                Raylib.EndDrawing();
            }
            return cameras.ReadTarget(target);
        });

        Assert.Equal((64, 64), (picture.Width, picture.Height));
        var (r, _, b, _) = picture.GetPixel(32, 12);
        Assert.True(r > 200 && b < 60, $"the top middle should be red, got ({r}, {b})");
        (r, _, b, _) = picture.GetPixel(52, 32);
        Assert.True(b > 200 && r < 60, $"the right middle should be blue, got ({r}, {b})");
        (r, _, b, _) = picture.GetPixel(12, 32);
        Assert.True(r < 40 && b < 40, "the left middle should be background");
    }

    // Opaque surfaces are drawn near to far; a solid colour whose picture has see-through pixels
    // must still show what is behind it, wherever it comes in the scene.
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_solid_surface_whose_picture_has_holes_shows_what_is_behind_it(bool frontFirst)
    {
        display.UseInProcessWindow();

        using var scene = new Scene();
        var target = TargetCamera(scene, "Eye");
        // left half clear, right half red
        var picture = new Texture(4, 1, [0, 0, 0, 0, 0, 0, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255], "holes") { EdgeMode = TextureEdgeMode.Clamp };
        void Front()
        {
            var o = scene.CreateObject("Front");
            o.AddComponent(new MeshRenderer { Mesh = Mesh.Quad(3f, 3f), SharedMaterial = new Material("Front") { MainTexture = picture, Unlit = true } });
        }
        if (frontFirst) Front();
        Box(scene, new Vector3(0f, 0f, 3f), new GameColor(0f, 1f, 0f, 1f), 4f);
        if (!frontFirst) Front();
        scene.Tick(1f / 60f);

        var read = InProcessWindow.DrawAndRead(scene, target);

        // the quad spans about 22 of the 64 pixels across, centred
        var (r, g, _, _) = read.GetPixel(27, 32);
        Assert.True(g > 200 && r < 60, $"the box should show through the clear half, got ({r}, {g})");
        (r, g, _, _) = read.GetPixel(37, 32);
        Assert.True(r > 200 && g < 60, $"the red half should cover the box, got ({r}, {g})");
    }

    // Plain unlit quads (confetti) are drawn in one batch rather than as meshes, and must come out
    // the same: placed, turned and sized by their transforms, in their colours, hiding what is behind.
    [SkippableFact]
    public void Plain_quads_are_drawn_turned_and_sized_as_their_transforms_say()
    {
        display.UseInProcessWindow();

        using var scene = new Scene();
        var target = TargetCamera(scene, "Eye");
        Box(scene, new Vector3(0f, 0f, 3f), new GameColor(0f, 1f, 0f, 1f), 4f);
        // 2 wide and 1 high, turned a quarter round: 1 wide and 2 high on the screen, about 9 pixels a unit
        var piece = scene.CreateObject("Piece");
        piece.Transform.Position = new Vector3(0f, 0f, 0f);
        piece.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        piece.AddComponent(new MeshRenderer { Mesh = Mesh.Quad(2f, 1f), SharedMaterial = new Material("Piece") { Color = new GameColor(1f, 0f, 0f, 1f), Unlit = true } });
        scene.Tick(1f / 60f);

        var read = InProcessWindow.DrawAndRead(scene, target);

        foreach (var (x, y, red) in new[] { (32, 32, true), (32, 25, true), (32, 39, true), (25, 32, false), (39, 32, false) })
        {
            var (r, g, _, _) = read.GetPixel(x, y);
            Assert.True(red ? r > 200 && g < 60 : g > 200 && r < 60, $"at ({x}, {y}) expected {(red ? "the red piece" : "the green box")}, got ({r}, {g})");
        }
    }

    // a 64 x 64 target seen from 10 units in front of the origin, on black
    private static RenderTarget TargetCamera(Scene scene, string name)
    {
        var target = new RenderTarget(64, 64, "card");
        var eye = scene.CreateObject(name);
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent(new GameCamera { FieldOfView = 40f, TargetTexture = target, BackgroundColor = GameColor.Black });
        return target;
    }

    private static void Box(Scene scene, Vector3 at, GameColor colour, float size = 1.5f)
    {
        var o = scene.CreateObject("Box");
        o.Transform.Position = at;
        var renderer = o.AddComponent(new MeshRenderer { Mesh = Mesh.Box(new Vector3(size, size, size)) });
        renderer.SharedMaterial.Color = colour;
        renderer.SharedMaterial.Unlit = true;
    }
}
