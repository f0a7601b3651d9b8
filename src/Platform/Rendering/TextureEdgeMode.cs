namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>How a texture is sampled outside its 0..1 range.</summary>
public enum TextureEdgeMode
{
    Repeat,
    Clamp,
}
