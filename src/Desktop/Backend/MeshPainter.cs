using System.Numerics;
using Raylib_cs;
using RuvevEzarKicking.Platform.Rendering;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>Draws primitive shapes with the lit shader (or unlit, for lights and decals), placed with
/// game-space matrices. Call only between <see cref="WorldAxes.BeginWorld"/> and EndWorld.</summary>
internal sealed unsafe class MeshPainter : IDisposable
{
    private readonly Mesh _cube, _cylinder, _sphere, _plane, _quad;
    private Material _lit, _unlit;
    private readonly Texture2D _white;

    public LitShader Light { get; }

    public MeshPainter()
    {
        Light = new LitShader();
        _cube = PrimitiveMeshes.Cube();
        _cylinder = PrimitiveMeshes.Cylinder(24);
        _sphere = PrimitiveMeshes.Sphere(24, 16);
        _plane = PrimitiveMeshes.Plane();
        _quad = PrimitiveMeshes.Quad();
        _lit = Raylib.LoadMaterialDefault();
        if (Light.IsReady) _lit.Shader = Light.Shader;
        _unlit = Raylib.LoadMaterialDefault();
        _white = _lit.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>A box centred on <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        Draw(_cube, ref _lit, Place(size, rotation, centre), color, null);

    /// <summary>An upright cylinder standing on <paramref name="bottom"/>.</summary>
    public void Cylinder(Vector3 bottom, float radius, float height, Color color) =>
        Draw(_cylinder, ref _lit, Place(new Vector3(2f * radius, height, 2f * radius), null, bottom + new Vector3(0f, height / 2f, 0f)), color, null);

    /// <summary>A cylinder between two points.</summary>
    public void Rod(Vector3 from, Vector3 to, float radius, Color color)
    {
        var axis = to - from;
        var length = axis.Length();
        var turn = RotationBetween(Vector3.UnitY, axis / length);
        Draw(_cylinder, ref _lit, Place(new Vector3(2f * radius, length, 2f * radius), turn, from + axis / 2f), color, null);
    }

    public void Sphere(Vector3 centre, float radius, Color color) =>
        Draw(_sphere, ref _lit, Place(new Vector3(2f * radius), null, centre), color, null);

    /// <summary>A flat rectangle facing +y (before <paramref name="rotation"/>), lit, optionally textured.</summary>
    public void Plane(Vector3 centre, Vector2 size, Color color, Texture2D? texture = null, Quaternion? rotation = null) =>
        Draw(_plane, ref _lit, Place(new Vector3(size.X, 1f, size.Y), rotation, centre), color, texture);

    /// <summary>As <see cref="Plane"/>, without lighting: lights, glows, shadows.</summary>
    public void UnlitPlane(Vector3 centre, Vector2 size, Color color, Texture2D? texture = null, Quaternion? rotation = null) =>
        Draw(_plane, ref _unlit, Place(new Vector3(size.X, 1f, size.Y), rotation, centre), color, texture);

    /// <summary>
    /// A primitive of the rendering model: <paramref name="size"/> is its full local size, centred on the
    /// local origin, and <paramref name="world"/> carries it into game space.
    /// </summary>
    public void Primitive(PrimitiveKind kind, Vector3 size, Matrix4x4 world, Color color, Texture2D? texture, bool lit)
    {
        ref var material = ref lit ? ref _lit : ref _unlit;
        switch (kind)
        {
            case PrimitiveKind.Box:
                Draw(_cube, ref material, Matrix4x4.CreateScale(size) * world, color, texture);
                break;
            case PrimitiveKind.Sphere:
                Draw(_sphere, ref material, Matrix4x4.CreateScale(size) * world, color, texture);
                break;
            case PrimitiveKind.Cylinder:
                Draw(_cylinder, ref material, Matrix4x4.CreateScale(size) * world, color, texture);
                break;
            case PrimitiveKind.Plane:
                Draw(_plane, ref material, Matrix4x4.CreateScale(size.X, 1f, size.Z) * world, color, texture);
                break;
            case PrimitiveKind.Quad:
                Draw(_quad, ref material, Matrix4x4.CreateScale(size.X, size.Y, 1f) * world, color, texture);
                break;
        }
    }

    private void Draw(Mesh mesh, ref Material material, Matrix4x4 placement, Color color, Texture2D? texture)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        // Raylib's matrices are column-major: the transpose of System.Numerics' row-vector form.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(placement));
    }

    private static Matrix4x4 Place(Vector3 scale, Quaternion? rotation, Vector3 position) =>
        Matrix4x4.CreateScale(scale) *
        Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
        Matrix4x4.CreateTranslation(position);

    private static Quaternion RotationBetween(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_plane);
        Raylib.UnloadMesh(_quad);
        // The materials share the shader and textures owned elsewhere: free only their map tables.
        Raylib.MemFree(_lit.Maps);
        Raylib.MemFree(_unlit.Maps);
        Light.Dispose();
    }
}
