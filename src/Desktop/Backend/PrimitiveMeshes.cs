using System.Numerics;
using Raylib_cs;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// The rendering model's primitives as GPU meshes in game coordinates, unit sized and centred, with
/// texture coordinates laid out so a picture reads the right way up and unmirrored from outside:
/// a quad seen from −z, a plane from above with the picture's top towards +z, box sides from
/// outside with the top up, and cylinders and spheres wrapped once with the picture's middle
/// towards −z and the seam at the back. Pictures are uploaded top row first, so t = 1 − v.
/// </summary>
internal static unsafe class PrimitiveMeshes
{
    private readonly record struct V(Vector3 P, Vector3 N, float U, float Vv);

    /// <summary>1 x 1 in x-y, facing −z.</summary>
    public static Mesh Quad()
    {
        var b = new Builder(4, 2);
        b.Face(new V(new(-0.5f, -0.5f, 0f), -Vector3.UnitZ, 0f, 0f), new V(new(0.5f, -0.5f, 0f), -Vector3.UnitZ, 1f, 0f),
            new V(new(0.5f, 0.5f, 0f), -Vector3.UnitZ, 1f, 1f), new V(new(-0.5f, 0.5f, 0f), -Vector3.UnitZ, 0f, 1f));
        return b.Upload();
    }

    /// <summary>1 x 1 in x-z, facing +y.</summary>
    public static Mesh Plane()
    {
        var b = new Builder(4, 2);
        b.Face(new V(new(-0.5f, 0f, -0.5f), Vector3.UnitY, 0f, 0f), new V(new(0.5f, 0f, -0.5f), Vector3.UnitY, 1f, 0f),
            new V(new(0.5f, 0f, 0.5f), Vector3.UnitY, 1f, 1f), new V(new(-0.5f, 0f, 0.5f), Vector3.UnitY, 0f, 1f));
        return b.Upload();
    }

    /// <summary>A unit cube: each side as seen from outside, left to right and bottom to top.</summary>
    public static Mesh Cube()
    {
        var b = new Builder(24, 12);
        const float h = 0.5f;
        // Front (−z), seen from −z: right is +x.
        b.Face(new V(new(-h, -h, -h), -Vector3.UnitZ, 0, 0), new V(new(h, -h, -h), -Vector3.UnitZ, 1, 0),
            new V(new(h, h, -h), -Vector3.UnitZ, 1, 1), new V(new(-h, h, -h), -Vector3.UnitZ, 0, 1));
        // Back (+z), seen from +z: right is −x.
        b.Face(new V(new(h, -h, h), Vector3.UnitZ, 0, 0), new V(new(-h, -h, h), Vector3.UnitZ, 1, 0),
            new V(new(-h, h, h), Vector3.UnitZ, 1, 1), new V(new(h, h, h), Vector3.UnitZ, 0, 1));
        // Right (+x), seen from +x: right is +z.
        b.Face(new V(new(h, -h, -h), Vector3.UnitX, 0, 0), new V(new(h, -h, h), Vector3.UnitX, 1, 0),
            new V(new(h, h, h), Vector3.UnitX, 1, 1), new V(new(h, h, -h), Vector3.UnitX, 0, 1));
        // Left (−x), seen from −x: right is −z.
        b.Face(new V(new(-h, -h, h), -Vector3.UnitX, 0, 0), new V(new(-h, -h, -h), -Vector3.UnitX, 1, 0),
            new V(new(-h, h, -h), -Vector3.UnitX, 1, 1), new V(new(-h, h, h), -Vector3.UnitX, 0, 1));
        // Top (+y), seen from above with +z up the picture.
        b.Face(new V(new(-h, h, -h), Vector3.UnitY, 0, 0), new V(new(h, h, -h), Vector3.UnitY, 1, 0),
            new V(new(h, h, h), Vector3.UnitY, 1, 1), new V(new(-h, h, h), Vector3.UnitY, 0, 1));
        // Bottom (−y).
        b.Face(new V(new(-h, -h, h), -Vector3.UnitY, 0, 0), new V(new(h, -h, h), -Vector3.UnitY, 1, 0),
            new V(new(h, -h, -h), -Vector3.UnitY, 1, 1), new V(new(-h, -h, -h), -Vector3.UnitY, 0, 1));
        return b.Upload();
    }

    /// <summary>Diameter 1, height 1, centred, along y, with flat caps.</summary>
    public static Mesh Cylinder(int slices)
    {
        var b = new Builder((slices + 1) * 2 + 2 * (slices + 2), slices * 2 + slices * 2);
        for (var i = 0; i <= slices; i++)
        {
            var u = (float)i / slices;
            var n = Around(u);
            b.Vertex(new V(n * 0.5f + new Vector3(0f, -0.5f, 0f), n, u, 0f));
            b.Vertex(new V(n * 0.5f + new Vector3(0f, 0.5f, 0f), n, u, 1f));
        }
        for (var i = 0; i < slices; i++)
        {
            var a = i * 2;
            b.Triangle(a, a + 2, a + 3);
            b.Triangle(a, a + 3, a + 1);
        }
        Cap(b, slices, 0.5f, Vector3.UnitY);
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        return b.Upload();
    }

    /// <summary>Diameter 1, centred; the picture wraps once round, its top at the top pole.</summary>
    public static Mesh Sphere(int slices, int stacks)
    {
        var b = new Builder((slices + 1) * (stacks + 1), slices * stacks * 2);
        for (var s = 0; s <= stacks; s++)
        {
            var v = (float)s / stacks;
            var polar = MathF.PI * v;
            var ring = MathF.Sin(polar);
            var y = -MathF.Cos(polar);
            for (var i = 0; i <= slices; i++)
            {
                var u = (float)i / slices;
                var n = Around(u) * ring + new Vector3(0f, y, 0f);
                b.Vertex(new V(n * 0.5f, n, u, v));
            }
        }
        for (var s = 0; s < stacks; s++)
            for (var i = 0; i < slices; i++)
            {
                var a = s * (slices + 1) + i;
                var c = a + slices + 1;
                b.Triangle(a, a + 1, c + 1);
                b.Triangle(a, c + 1, c);
            }
        return b.Upload();
    }

    // u = 0.5 faces −z; growing u runs towards +x there, as a viewer on the −z side sees it.
    private static Vector3 Around(float u)
    {
        var angle = (u - 0.5f) * MathF.Tau;
        return new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
    }

    private static void Cap(Builder b, int slices, float y, Vector3 normal)
    {
        var centre = b.Vertex(new V(new Vector3(0f, y, 0f), normal, 0.5f, 0.5f));
        for (var i = 0; i <= slices; i++)
        {
            var p = Around((float)i / slices) * 0.5f;
            b.Vertex(new V(p + new Vector3(0f, y, 0f), normal, p.X + 0.5f, p.Z + 0.5f));
        }
        for (var i = 0; i < slices; i++) b.Triangle(centre, centre + 1 + i, centre + 2 + i);
    }

    private sealed class Builder(int vertices, int triangles)
    {
        private readonly List<V> _vertices = new(vertices);
        private readonly List<ushort> _indices = new(triangles * 3);

        public int Vertex(V v)
        {
            _vertices.Add(v);
            return _vertices.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        // Corners in order round the face.
        public void Face(V a, V b, V c, V d)
        {
            var i = Vertex(a);
            Vertex(b);
            Vertex(c);
            Vertex(d);
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }

        public Mesh Upload()
        {
            var mesh = new Mesh(_vertices.Count, _indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var positions = mesh.VerticesAs<Vector3>();
            var normals = mesh.NormalsAs<Vector3>();
            var uvs = mesh.TexCoordsAs<Vector2>();
            for (var i = 0; i < _vertices.Count; i++)
            {
                var v = _vertices[i];
                positions[i] = v.P;
                normals[i] = v.N;
                uvs[i] = new Vector2(v.U, 1f - v.Vv);
            }
            var indices = mesh.IndicesAs<ushort>();
            for (var i = 0; i < _indices.Count; i++) indices[i] = _indices[i];
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
