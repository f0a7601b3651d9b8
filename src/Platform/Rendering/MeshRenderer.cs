using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>Draws a primitive mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh Mesh { get; set; } = Mesh.Box(Vector3.One);

    /// <summary>Whether it darkens the ground under it; the backend may ignore it.</summary>
    public bool CastShadows { get; set; } = true;

    public override Bounds Bounds => Bounds.Transformed(Transform, Vector3.Zero, Mesh.Size);
}
