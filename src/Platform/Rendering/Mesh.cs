using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>
/// A primitive shape of a given full size in the object's local units, centred on the local origin.
/// The drawn shape is this size carried by the object's transform (scale included).
/// </summary>
public sealed record Mesh(PrimitiveKind Kind, Vector3 Size)
{
    public static Mesh Sphere(float diameter) => new(PrimitiveKind.Sphere, new Vector3(diameter, diameter, diameter));
    public static Mesh Box(Vector3 size) => new(PrimitiveKind.Box, size);
    public static Mesh Cylinder(float diameter, float height) => new(PrimitiveKind.Cylinder, new Vector3(diameter, height, diameter));
    public static Mesh Quad(float width, float height) => new(PrimitiveKind.Quad, new Vector3(width, height, 0f));
    public static Mesh Plane(float width, float depth) => new(PrimitiveKind.Plane, new Vector3(width, 0f, depth));
}
