using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Physics;

namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>
/// Looks along its object's forward axis (+z) with +y up and +x to the right of the picture. The
/// field of view is vertical, in degrees. Without a render target it draws to the screen, whose size
/// comes from the scene's input.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;

    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(value, 0.01f, 179f);
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the picture's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public RenderTarget? TargetTexture { get; set; }
    public Color BackgroundColor { get; set; } = new(0.45f, 0.65f, 0.9f, 1f);

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Scene.Input.ScreenWidth;
    public int PixelHeight => TargetTexture?.Height ?? Scene.Input.ScreenHeight;
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The ray from the camera through a pixel (x, y from the bottom-left corner; z ignored), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var nx = screenPoint.x / PixelWidth * 2f - 1f;
        var ny = screenPoint.y / PixelHeight * 2f - 1f;
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClipPlane);
            return new Ray(pos + rot * local, rot * Vector3.Forward);
        }
        var tan = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        var dir = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return new Ray(pos + rot * (dir * NearClipPlane), rot * dir);
    }

    /// <summary>Pixel position (x, y from the bottom-left corner) of a world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Quaternion.Inverse(Transform.Rotation) * (world - Transform.Position);
        float nx, ny;
        if (Orthographic)
        {
            nx = local.x / (OrthographicSize * Aspect);
            ny = local.y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
            var z = MathF.Abs(local.z) < 1e-6f ? 1e-6f : local.z;
            nx = local.x / (z * tan * Aspect);
            ny = local.y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, local.z);
    }
}
