using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Animation;

/// <summary>
/// A flat figure drawn upright and turned towards the camera, standing on the object's position.
/// When the object has an <see cref="AnimationPlayer"/>, its current pose moves, tilts and stretches
/// the figure.
/// </summary>
public sealed class Billboard : Component
{
    /// <summary>Width and height in world units (before the object's scale).</summary>
    public Vector2 Size = new(0.6f, 1.2f);

    public Color BodyColor = Color.Gray;

    /// <summary>A second colour for the head or scarf, so a crowd does not look cut from one sheet.</summary>
    public Color AccentColor = Color.White;
}
