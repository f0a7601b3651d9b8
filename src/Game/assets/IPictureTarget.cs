using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking;

/// <summary>A 3D surface on a scene object that can take a picture as the main texture of its own material.</summary>
public interface IPictureTarget
{
    void SetMainTexture(Texture picture);
}
