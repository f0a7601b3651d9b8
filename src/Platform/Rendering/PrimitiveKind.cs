namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>The shapes a renderer can draw.</summary>
public enum PrimitiveKind
{
    /// <summary>Sphere (an ellipsoid when the size differs per axis).</summary>
    Sphere,
    /// <summary>Box.</summary>
    Box,
    /// <summary>Upright cylinder along local y.</summary>
    Cylinder,
    /// <summary>Flat rectangle in the local x-y plane, its front facing local −z (towards a camera looking along +z).</summary>
    Quad,
    /// <summary>Flat rectangle in the local x-z plane, facing local +y.</summary>
    Plane,
}
