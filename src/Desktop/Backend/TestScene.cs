/*
 * Draws a fixed, unanimated picture of a floodlit goal, with the goal line at z = 0, the stand at
 * positive z and the camera at z = -30 looking towards it. Each call to Draw paints in three
 * passes: a 2D sky, the 3D world between BeginWorld and EndWorld, then 2D lamp glows and the title
 * on top. The lit shapes share the light held by the mesh painter, so its settings carry over from
 * one draw call to the next until changed.
 */
using System.Numerics;
using Raylib_cs;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>The backend's first scene: a floodlit field, tall posts, a ball on its spot, a title.
/// Everything is placed in game coordinates; the ball sits right of centre (+x) on purpose.</summary>
internal sealed class TestScene : IFrameDrawer, IDisposable
{
    public const string Title = "RuvevEzar Kicking";

    public static readonly Vector3 CameraPosition = new(0f, 2.2f, -30f);
    public static readonly Vector3 CameraTarget = new(0f, 3.4f, 0f);
    public const float FieldOfView = 50f;

    public const float PostHalfSpan = 3.2f;
    public const float PostHeight = 15f;
    public const float CrossbarHeight = 3f;
    /// <summary>
    /// The height equals BallRadius, so the ball rests on the ground at y = 0; change the two
    /// together.
    /// </summary>
    public static readonly Vector3 BallCentre = new(0.6f, 0.16f, -24f);
    public const float BallRadius = 0.16f;

    /// <summary>
    /// The way the light travels, not where it comes from. The y part must stay negative, because
    /// the ball's shadow is found by dividing by it.
    /// </summary>
    private static readonly Vector3 LightDirection = new(-0.35f, -1f, 0.55f);
    private static readonly Vector3 FogColor = new(0.28f, 0.36f, 0.5f);
    private static readonly Vector3[] FloodLights = [new(-15f, 31f, 44f), new(15f, 31f, 44f)];

    private static readonly Color StripeLight = new(92, 168, 78, 255);
    private static readonly Color StripeDark = new(74, 146, 64, 255);
    private static readonly Color LineWhite = new(236, 240, 232, 255);
    private static readonly Color PostWhite = new(250, 250, 250, 255);
    private static readonly Color ClubNavy = new(26, 48, 120, 255);
    private static readonly Color ClubGold = new(240, 190, 40, 255);
    private static readonly Color BallYellow = new(250, 200, 36, 255);

    private readonly MeshPainter _paint = new();
    private readonly GeneratedTextures _textures = new();
    /// <summary>
    /// Loading the font rasterises glyphs into a texture, so a window must be open before this
    /// class is constructed.
    /// </summary>
    private readonly UiFont _font = UiFont.Load();

    public string FontSource => _font.Source;

    public static Camera3D Camera => WorldAxes.Camera(CameraPosition, CameraTarget, FieldOfView);

    public void Draw(int width, int height)
    {
        Raylib.ClearBackground(new Color(12, 20, 44, 255));
        DrawSky(width, height);

        // One camera value serves both the world and the glows, which keeps each glow on its lamp.
        var camera = Camera;
        var light = _paint.Light;
        light.SetLight(LightDirection, new Vector3(0.72f, 0.7f, 0.64f), new Vector3(0.46f, 0.5f, 0.58f));
        light.SetFog(FogColor, 0.0035f);
        light.SetViewer(camera);
        light.SetSpecular(0f);

        WorldAxes.BeginWorld(camera);
        try
        {
            // The ground never hides anything above it: draw its layers in order without depth.
            Rlgl.DisableDepthTest();
            DrawGround();
            Rlgl.EnableDepthTest();
            DrawStand();
            DrawPosts();
            DrawBall();
        }
        finally
        {
            // Also reached when a draw call throws, so a failure inside DrawGround can't leave
            // depth testing off.
            Rlgl.EnableDepthTest();
            WorldAxes.EndWorld();
        }

        DrawLightGlows(camera, width, height);
        DrawTitle(width, height);
    }

    private static void DrawSky(int width, int height)
    {
        // At height 720 this is 403, and the lower band takes the other 317 rows. The band has the
        // gradient's end colour, so no seam shows.
        var horizon = (int)(height * 0.56f);
        Raylib.DrawRectangleGradientV(0, 0, width, horizon, new Color(10, 16, 40, 255), new Color(58, 84, 128, 255));
        Raylib.DrawRectangle(0, horizon, width, height - horizon, new Color(58, 84, 128, 255));
    }

    private void DrawGround()
    {
        _paint.Plane(new Vector3(0f, 0f, 0f), new Vector2(400f, 400f), new Color(40, 92, 44, 255));

        // Twenty stripes, centred from z = -77.5 to 17.5. They lie at the same height as the plane
        // above, so with depth testing off only the drawing order puts them on top.
        const float stripe = 5f, start = -80f, end = 20f;
        var n = 0;
        for (var z = start; z < end; z += stripe, n++)
            _paint.Plane(new Vector3(0f, 0f, z + stripe / 2), new Vector2(80f, stripe),
                n % 2 == 0 ? StripeLight : StripeDark, _textures.Grass);

        const float w = 0.12f, touch = 36f;
        Line(new(-touch, 0, 0), new(touch, 0, 0), w);          // goal line
        Line(new(-touch, 0, 16), new(touch, 0, 16), w);        // dead-ball line
        Line(new(-touch, 0, -22), new(touch, 0, -22), w);
        Line(new(-touch, 0, -80), new(-touch, 0, 16), w);
        Line(new(touch, 0, -80), new(touch, 0, 16), w);
        Line(new(-PostHalfSpan, 0, 0), new(-PostHalfSpan, 0, -9), w); // goal square
        Line(new(PostHalfSpan, 0, 0), new(PostHalfSpan, 0, -9), w);
        Line(new(-PostHalfSpan, 0, -9), new(PostHalfSpan, 0, -9), w);
        // Dashes are 1.2 long plus the line width, 1.32 in all, which leaves gaps of 1.18.
        for (var x = -30f; x <= 30f; x += 2.5f)                 // dashed ten-metre line
            Line(new(x - 0.6f, 0, -10f), new(x + 0.6f, 0, -10f), w);

        // Soft shadow, cast along the light onto the ground.
        var fall = LightDirection * (BallCentre.Y / -LightDirection.Y);
        // With the ball's centre 0.16 up, the light drifts by (-0.056, 0.088) before it lands, so
        // the shadow is centred at x = 0.544, z = -23.912.
        var shadowAt = new Vector3(BallCentre.X + fall.X, 0f, BallCentre.Z + fall.Z);
        _paint.UnlitPlane(shadowAt, new Vector2(BallRadius * 4.2f, BallRadius * 5f), Color.White, _textures.Shadow);
    }

    /// <summary>
    /// Only for lines along x or z: a slanted one would come out as a straight rectangle along its
    /// longer axis. The added width carries each end half a width further, so corners close. A goal
    /// square side 9 long becomes 0.12 by 9.12.
    /// </summary>
    private void Line(Vector3 from, Vector3 to, float width)
    {
        var d = to - from;
        var size = MathF.Abs(d.X) > MathF.Abs(d.Z) ? new Vector2(MathF.Abs(d.X) + width, width) : new Vector2(width, MathF.Abs(d.Z) + width);
        _paint.Plane((from + to) / 2, size, LineWhite);
    }

    private void DrawStand()
    {
        // Sponsor boards along the dead-ball area.
        for (var i = -8; i < 8; i++)
            _paint.Box(new Vector3(i * 4.5f + 2.25f, 0.5f, 19f), new Vector3(4.4f, 1f, 0.2f), i % 2 == 0 ? ClubNavy : ClubGold);

        // The crowd on a raked stand behind the goal, a roof above it.
        var rake = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(13f, 20f));
        _paint.Box(new Vector3(0f, 0.6f, 21.5f), new Vector3(120f, 1.2f, 2f), new Color(40, 44, 58, 255));
        // The slope rises 13 over 20, whose diagonal is about 23.8. Centred at y = 7.7, it runs
        // from about y = 1.2, the top of the wall in front, up to 14.2 under the roof.
        _paint.Plane(new Vector3(0f, 7.7f, 32.5f), new Vector2(120f, 23.8f), Color.White, _textures.Crowd, rake);
        _paint.Box(new Vector3(0f, 15f, 41f), new Vector3(120f, 2.4f, 4f), new Color(22, 38, 92, 255));
        _paint.Box(new Vector3(0f, 14.1f, 38.9f), new Vector3(120f, 0.25f, 0.1f), ClubGold);
        _paint.Box(new Vector3(0f, 16.5f, 38f), new Vector3(120f, 0.6f, 12f), new Color(32, 36, 48, 255));

        foreach (var lamp in FloodLights)
        {
            _paint.Rod(new Vector3(lamp.X, 0f, lamp.Z), lamp, 0.5f, new Color(70, 76, 90, 255));
            _paint.Box(lamp + new Vector3(0f, 1.2f, 0f), new Vector3(5f, 3f, 0.6f), new Color(50, 54, 64, 255));
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            // The turn stands the flat panel up to face the camera. The housing's front is at
            // -0.3, so -0.32 keeps the panel just clear of it and the two don't flicker.
            _paint.UnlitPlane(lamp + new Vector3(0f, 1.2f, -0.32f), new Vector2(4.4f, 2.5f), new Color(255, 246, 214, 255), null, facing);
        }
    }

    private void DrawPosts()
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * PostHalfSpan;
            _paint.Cylinder(new Vector3(x, 0f, 0f), 0.11f, PostHeight, PostWhite);
            _paint.Cylinder(new Vector3(x, 0f, 0f), 0.3f, 2.2f, ClubNavy);
            // Slightly wider than the 0.3 pad, or the band would be buried inside it.
            _paint.Cylinder(new Vector3(x, 1.5f, 0f), 0.305f, 0.35f, ClubGold);
        }
        _paint.Rod(new Vector3(-PostHalfSpan, CrossbarHeight, 0f), new Vector3(PostHalfSpan, CrossbarHeight, 0f), 0.09f, PostWhite);
    }

    private void DrawBall()
    {
        // Shine is for the ball alone; it goes back to 0 so that later lit shapes stay matt.
        _paint.Light.SetSpecular(0.5f);
        _paint.Sphere(BallCentre, BallRadius, BallYellow);
        _paint.Light.SetSpecular(0f);
    }

    private void DrawLightGlows(Camera3D camera, int width, int height)
    {
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var lamp in FloodLights)
        {
            // ToScreen counts y from the bottom and Raylib draws from the top, hence the flip.
            var p = ScreenAxes.FlipY(WorldAxes.ToScreen(lamp + new Vector3(0f, 1.2f, -0.4f), camera, width, height), height);
            var r = height * 0.11f;
            var source = new Rectangle(0, 0, _textures.Glow.Width, _textures.Glow.Height);
            Raylib.DrawTexturePro(_textures.Glow, source, new Rectangle(p.X - r, p.Y - r, 2 * r, 2 * r), Vector2.Zero, 0f, new Color(255, 240, 200, 150));
        }
        // Must end before the title, whose black shadow would add nothing in additive mode and
        // vanish.
        Raylib.EndBlendMode();
    }

    private void DrawTitle(int width, int height)
    {
        // The 18 pixel floor applies in windows under about 429 high; at 720 the size is 30.24.
        var size = MathF.Max(18f, height * 0.042f);
        var extent = _font.Measure(Title, size);
        var at = new Vector2((width - extent.X) / 2f, height * 0.045f);
        _font.Draw(Title, at + new Vector2(0f, size * 0.06f), size, new Color(0, 0, 0, 140));
        _font.Draw(Title, at, size, new Color(248, 248, 240, 255));
    }

    /// <summary>
    /// Call while the window is still open, because freeing the font's atlas pages goes through
    /// Raylib.
    /// </summary>
    public void Dispose()
    {
        _font.Dispose();
        _textures.Dispose();
        _paint.Dispose();
    }
}
