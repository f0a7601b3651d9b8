using System.Numerics;
using Raylib_cs;
using RuvevEzarKicking.Platform.Animation;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using GameCamera = RuvevEzarKicking.Platform.Rendering.Camera;
using GameColor = RuvevEzarKicking.Platform.Maths.Color;
using GameVector3 = RuvevEzarKicking.Platform.Maths.Vector3;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Draws the scene through its cameras, lowest depth first: mesh renderers with their material's
/// texture, colour and "_TintColor" (opaque ones near to far, then solid colours whose pictures
/// have see-through pixels, then see-through ones far to near), trails as
/// ribbons facing the camera, and crowd billboards. (The ball's soft shadow is a mesh of the scene.)
/// A camera with a render target draws into it; <see cref="ReadTarget"/> reads one back.
/// </summary>
internal sealed class SceneCameras : IDisposable
{
    public const string BallTag = "Ball";

    private static readonly Vector3 LightDirection = new(-0.35f, -1f, 0.55f);

    private readonly MeshPainter _paint = new();
    private readonly TextureCache _textures;
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameCamera> _cameras = new();
    private readonly List<MeshDraw> _opaque = new();
    private readonly List<MeshDraw> _flatQuads = new();
    private readonly List<MeshDraw> _blended = new();
    private readonly List<MeshDraw> _seeThrough = new();
    private readonly List<RuvevEzarKicking.Platform.Widgets.WidgetDrawItem> _overlay = new();
    private readonly List<GameCamera> _allCameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Billboard> _billboards = new();
    private readonly List<TrailRenderer> _trails = new();
    private Scene? _scene;

    public SceneCameras(TextureCache textures) => _textures = textures;

    /// <summary>Draws a render target's overlay widgets; without it overlays are left out.</summary>
    public WidgetPainter? Widgets { get; set; }

    /// <summary>False when the scene has no active camera that draws to the screen.</summary>
    public bool Draw(Scene scene, int width, int height)
    {
        _scene = scene;
        Gather(scene);
        _cameras.Clear();
        foreach (var c in _allCameras)
            if (c.TargetTexture is null && c.IsActiveAndEnabled) _cameras.Add(c);
        if (_cameras.Count == 0) return false;
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        Raylib.ClearBackground(WidgetPainter.ToRaylib(_cameras[0].BackgroundColor));
        foreach (var camera in _cameras) DrawWorld(scene, camera);
        return true;
    }

    /// <summary>Draws the camera that owns <paramref name="target"/> into it now and returns its pixels, top row first.</summary>
    public unsafe Texture ReadTarget(RenderTarget target)
    {
        var texture = TargetFor(target);
        // The share camera stays switched off so it never costs a frame: it draws only when read.
        if (_scene is not null) Gather(_scene);
        var owner = _scene is null ? null : OwnerOf(target);
        if (owner is not null && _scene is not null)
        {
            Raylib.BeginTextureMode(texture);
            Raylib.ClearBackground(WidgetPainter.ToRaylib(owner.BackgroundColor));
            DrawWorld(_scene, owner);
            DrawOverlay(_scene, target);
            Raylib.EndTextureMode();
        }
        var image = Raylib.LoadImageFromTexture(texture.Texture);
        try
        {
            // OpenGL hands the rows back bottom first.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            // blending see-through things multiplies the target's alpha too; a picture drawn over an
            // opaque background is opaque
            if (owner is { BackgroundColor.a: >= 1f })
                for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            return new Texture(image.Width, image.Height, bytes, target.Name);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void DrawOverlay(Scene scene, RenderTarget target)
    {
        if (target.Overlay is not { } overlay || Widgets is null) return;
        _overlay.Clear();
        overlay(_overlay);
        var (width, height) = target.OverlayInTargetPixels ? (target.Width, target.Height) : (scene.Input.ScreenWidth, scene.Input.ScreenHeight);
        Widgets.DrawOver(_overlay, width, height, target.Width, target.Height);
    }

    private GameCamera? OwnerOf(RenderTarget target)
    {
        foreach (var c in _allCameras)
            if (ReferenceEquals(c.TargetTexture, target)) return c;
        return null;
    }

    // One walk over the scene per picture, by index so that nothing is allocated; cameras are kept
    // switched off too (a render target's camera draws when read), everything else only when shown.
    private void Gather(Scene scene)
    {
        _allCameras.Clear();
        _renderers.Clear();
        _billboards.Clear();
        _trails.Clear();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
            {
                var c = components[j];
                if (c.IsDestroyed) continue;
                if (c is GameCamera camera) _allCameras.Add(camera);
                else if (!c.IsActiveAndEnabled) continue;
                else if (c is MeshRenderer r) _renderers.Add(r);
                else if (c is Billboard b) _billboards.Add(b);
                else if (c is TrailRenderer t) _trails.Add(t);
            }
        }
    }

    private RenderTexture2D TargetFor(RenderTarget target)
    {
        if (_targets.TryGetValue(target, out var texture)) return texture;
        texture = Raylib.LoadRenderTexture(target.Width, target.Height);
        _targets.Add(target, texture);
        return texture;
    }

    private void DrawWorld(Scene scene, GameCamera camera)
    {
        var t = camera.Transform;
        var position = ToNumerics(t.Position);
        var view = WorldAxes.Camera(position, position + ToNumerics(t.Forward), ToNumerics(t.Up),
            camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView);
        if (camera.Orthographic) view.Projection = CameraProjection.Orthographic;

        var light = _paint.Light;
        // Floodlights from behind the kicker over a night sky: a warm key, a cool low ambient, and
        // a haze that takes the far ground towards the sky's colour.
        light.SetLight(LightDirection, new Vector3(0.85f, 0.83f, 0.76f), new Vector3(0.34f, 0.37f, 0.46f));
        light.SetFog(ToVector(camera.BackgroundColor), 0.006f);
        light.SetViewer(view);
        light.SetSpecular(0.1f);

        WorldAxes.BeginWorld(view, camera.NearClipPlane, camera.FarClipPlane);
        try
        {
            _opaque.Clear();
            _flatQuads.Clear();
            _blended.Clear();
            _seeThrough.Clear();
            foreach (var r in _renderers)
            {
                var material = r.SharedMaterial;
                var colour = ColourOf(material);
                var opaque = true;
                Texture2D? texture = material.MainTexture is { } tex ? _textures.Get(tex, out opaque) : null;
                var item = new MeshDraw(r, colour, texture, Vector3.DistanceSquared(ToNumerics(r.Transform.Position), position));
                if (colour.A < 255) _seeThrough.Add(item);
                else if (!opaque) _blended.Add(item);
                else if (texture is null && material.Unlit && r.Mesh.Kind == PrimitiveKind.Quad) _flatQuads.Add(item);
                else _opaque.Add(item);
            }
            // Opaque surfaces near to far, so that what they hide fails the depth test before it is
            // shaded, and unblended: with no see-through pixel, blending would give the same colours.
            _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
            Rlgl.DisableColorBlend();
            foreach (var d in _opaque) DrawMesh(d);
            DrawFlatQuads();
            Rlgl.EnableColorBlend();
            // the opaque part, most of the frame's pixels, starts drawing while the rest is handed over
            RaylibGl.Flush();
            // solid colours with pictures that have see-through pixels blend over what is behind them
            foreach (var d in _blended) DrawMesh(d);
            DrawBillboards(position);
            _seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var d in _seeThrough) DrawMesh(d);
            foreach (var trail in _trails) DrawTrail(trail, position);
            Rlgl.EnableDepthMask();
        }
        finally
        {
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            WorldAxes.EndWorld();
        }
    }

    private readonly record struct MeshDraw(MeshRenderer Renderer, Color Colour, Texture2D? Texture, float Distance);

    private void DrawMesh(in MeshDraw d)
    {
        var r = d.Renderer;
        _paint.Primitive(r.Mesh.Kind, ToNumerics(r.Mesh.Size), WorldMatrix(r.Transform), d.Colour, d.Texture, !r.SharedMaterial.Unlit);
    }

    // Plain-coloured unlit quads (the goal's confetti: up to a hundred of them) go in one batch, as
    // the crowd does: the same picture as a mesh draw each, without a draw call's cost per piece.
    private void DrawFlatQuads()
    {
        if (_flatQuads.Count == 0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var d in _flatQuads)
        {
            var size = d.Renderer.Mesh.Size;
            var m = Matrix4x4.CreateScale(size.x, size.y, 1f) * WorldMatrix(d.Renderer.Transform);
            // corners in the order of the quad mesh's
            Vertex(Vector3.Transform(new Vector3(-0.5f, -0.5f, 0f), m), d.Colour);
            Vertex(Vector3.Transform(new Vector3(0.5f, -0.5f, 0f), m), d.Colour);
            Vertex(Vector3.Transform(new Vector3(0.5f, 0.5f, 0f), m), d.Colour);
            Vertex(Vector3.Transform(new Vector3(-0.5f, 0.5f, 0f), m), d.Colour);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // drawn now, while blending is off
        Rlgl.DrawRenderBatchActive();
    }

    private static Color ColourOf(RuvevEzarKicking.Platform.Rendering.Material material)
    {
        var c = material.Color;
        if (material.HasColor(RuvevEzarKicking.Platform.Rendering.Material.TintColorProperty))
            c *= material.GetColor(RuvevEzarKicking.Platform.Rendering.Material.TintColorProperty);
        return WidgetPainter.ToRaylib(c);
    }

    // Every spectator in one batch of flat quads: a body and a head, turned about the vertical
    // towards the camera and leaning as the pose leans. Shaded by a fixed floodlight factor.
    private void DrawBillboards(Vector3 eye)
    {
        if (_billboards.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var b in _billboards)
        {
            var pose = b.GetComponent<AnimationPlayer>() is { } player ? player.CurrentPose : Pose.Rest;
            var scale = ToNumerics(b.Transform.LossyScale) * ToNumerics(pose.Scale);
            var width = b.Size.x * scale.X;
            var tall = b.Size.y * scale.Y;
            var foot = ToNumerics(b.Transform.Position) + ToNumerics(pose.Position);
            var facing = MathF.Atan2(eye.X - foot.X, eye.Z - foot.Z);
            var turn = Quaternion.CreateFromYawPitchRoll(facing, 0f, pose.EulerAngles.z * MathF.PI / 180f);
            var up = Vector3.Transform(Vector3.UnitY, turn);
            var across = Vector3.Transform(Vector3.UnitX, turn);
            Flat(foot + up * (tall * 0.4f), across * (width * 0.5f), up * (tall * 0.4f), Shade(b.BodyColor));
            Flat(foot + up * (tall * 0.85f), across * (width * 0.3f), up * (tall * 0.15f), Shade(b.AccentColor));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Color Shade(GameColor c) => WidgetPainter.ToRaylib(new GameColor(c.r * 0.85f, c.g * 0.85f, c.b * 0.88f, c.a));

    private static void Flat(Vector3 centre, Vector3 halfAcross, Vector3 halfUp, Color c)
    {
        Vertex(centre - halfAcross - halfUp, c);
        Vertex(centre + halfAcross - halfUp, c);
        Vertex(centre + halfAcross + halfUp, c);
        Vertex(centre - halfAcross + halfUp, c);
    }

    private static void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var points = trail.Points;
        if (points.Count < 2) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < points.Count - 1; i++)
        {
            // Oldest first: the far end of the list is the trail's start.
            var t0 = points.Count <= 1 ? 0f : (float)(points.Count - 1 - i) / (points.Count - 1);
            var t1 = (float)(points.Count - 2 - i) / (points.Count - 1);
            var a = ToNumerics(points[i].Position);
            var b = ToNumerics(points[i + 1].Position);
            var along = b - a;
            if (along.LengthSquared() < 1e-10f) continue;
            var side = Vector3.Cross(along, eye - a);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            var w0 = Lerp(trail.StartWidth, trail.EndWidth, t0) * 0.5f;
            var w1 = Lerp(trail.StartWidth, trail.EndWidth, t1) * 0.5f;
            var c0 = WidgetPainter.ToRaylib(GameColor.Lerp(trail.StartColor, trail.EndColor, t0) * trail.SharedMaterial.Color);
            var c1 = WidgetPainter.ToRaylib(GameColor.Lerp(trail.StartColor, trail.EndColor, t1) * trail.SharedMaterial.Color);
            Vertex(a - side * w0, c0);
            Vertex(a + side * w0, c0);
            Vertex(b + side * w1, c1);
            Vertex(b - side * w1, c1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Matrix4x4 WorldMatrix(RuvevEzarKicking.Platform.Scenes.Transform t)
    {
        var r = t.Rotation;
        return Matrix4x4.CreateScale(ToNumerics(t.LossyScale)) *
               Matrix4x4.CreateFromQuaternion(new Quaternion(r.x, r.y, r.z, r.w)) *
               Matrix4x4.CreateTranslation(ToNumerics(t.Position));
    }

    private static Vector3 ToNumerics(GameVector3 v) => new(v.x, v.y, v.z);

    private static Vector3 ToVector(GameColor c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        _paint.Dispose();
    }
}
