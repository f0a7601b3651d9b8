using Raylib_cs;
using RuvevEzarKicking.Desktop.Backend;
using RuvevEzarKicking.Desktop.Tests.Window;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using GameCamera = RuvevEzarKicking.Platform.Rendering.Camera;
using GameColor = RuvevEzarKicking.Platform.Maths.Color;
using Material = RuvevEzarKicking.Platform.Rendering.Material;
using Mesh = RuvevEzarKicking.Platform.Rendering.Mesh;
using Vector2 = RuvevEzarKicking.Platform.Maths.Vector2;
using Vector3 = RuvevEzarKicking.Platform.Maths.Vector3;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

/// <summary>
/// A press aims the kick along the camera's ray through the pressed pixel, to the first thing the
/// ray meets. That point must be drawn under the same pixel, or the ball flies off somewhere other
/// than where the player pressed: a small marker put where the ray meets the ground is drawn in the
/// window, and its middle in the picture read back must be the pressed pixel.
/// </summary>
[Collection("Window")]
public sealed class PointerAimTests(DisplayFixture display) : IDisposable
{
    private const int W = InProcessWindow.Width, H = InProcessWindow.Height;
    private const float MarkerPixels = 10f;
    private readonly string _folder = Directory.CreateTempSubdirectory("rk-aim-").FullName;

    // The camera's position and Euler angles; the press in window pixels from the top-left.
    public static TheoryData<float, float, float, float, float, float, int, int> Cases => new()
    {
        // The kick camera: 1.7 m up, five metres behind a ball off to the right, facing the goal.
        { 2.4f, 1.7f, -26.9f, -1f, -5.1f, 0f, 110, 830 },
        { 2.4f, 1.7f, -26.9f, -1f, -5.1f, 0f, 455, 700 },
        { 2.4f, 1.7f, -26.9f, -1f, -5.1f, 0f, 270, 940 },
        // High above the field, looking down across it, turned and rolled.
        { -6f, 14f, -30f, 38f, 27f, 12f, 60, 150 },
        { -6f, 14f, -30f, 38f, 27f, 12f, 500, 880 },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void The_point_a_press_aims_at_is_drawn_under_the_pressed_pixel(
        float x, float y, float z, float pitch, float yaw, float roll, int pressX, int pressY)
    {
        display.UseInProcessWindow();

        using var scene = new Scene();
        scene.Input.FeedScreenSize(W, H);
        var eye = scene.CreateObject("Eye");
        eye.Transform.Position = new Vector3(x, y, z);
        eye.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        var camera = eye.AddComponent(new GameCamera { FieldOfView = 40f, BackgroundColor = GameColor.Black });
        // Ground to aim at, not drawn, so nothing covers the lower half of the marker.
        scene.CreateObject("Ground").AddComponent(new PlaneCollider { Size = new Vector2(400f, 400f) });
        scene.Tick(1f / 60f);

        // Pixels from the bottom-left, as the input feeds the pointer to the game.
        var ray = camera.ScreenPointToRay(new Vector3(pressX, H - pressY, 0f));
        Assert.True(PhysicsWorld.Of(scene).Raycast(ray, 1000f, out var hit), "the press does not aim at the ground");

        var distance = (hit.Point - eye.Transform.Position).Magnitude;
        var across = MarkerPixels * 2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad) / H;
        var marker = scene.CreateObject("Marker");
        marker.Transform.Position = hit.Point;
        marker.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Sphere(across),
            SharedMaterial = new Material("Marker") { Color = new GameColor(1f, 0f, 1f, 1f), Unlit = true },
        });
        scene.Tick(1f / 60f);

        var file = Path.Combine(_folder, "aim.png");
        InProcessWindow.Run(() =>
        {
            using var textures = new TextureCache();
            using var cameras = new SceneCameras(textures);
            Raylib.BeginDrawing();
            try
            {
                Assert.True(cameras.Draw(scene, W, H), "the camera did not draw to the window");
                ScreenCapture.SavePng(file);
            }
            finally
            {
                Raylib.EndDrawing();
            }
        });
        var picture = Picture.Load(file);
        Assert.Equal((W, H), (picture.Width, picture.Height));

        double sumX = 0, sumY = 0;
        var n = 0;
        for (var py = 0; py < H; py++)
            for (var px = 0; px < W; px++)
            {
                var (r, g, b) = picture.At(px, py);
                if (r < 200 || g > 60 || b < 200) continue;
                sumX += px + 0.5;
                sumY += py + 0.5;
                n++;
            }
        Assert.True(n > MarkerPixels * MarkerPixels / 2, $"the marker covers only {n} pixels");
        var (midX, midY) = (sumX / n, sumY / n);
        Assert.True(Math.Abs(midX - pressX) <= 1.0 && Math.Abs(midY - pressY) <= 1.0,
            $"pressed at ({pressX}, {pressY}), the point aimed at is drawn at ({midX:0.0}, {midY:0.0})");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
