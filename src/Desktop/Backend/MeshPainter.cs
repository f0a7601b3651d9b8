using System.Numerics;
using Raylib_cs;
using RuvevEzarKicking.Platform.Rendering;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>Draws the rendering model's primitives with the lit shader (or unlit), placed with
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
