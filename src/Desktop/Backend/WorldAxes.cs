using System.Numerics;
using Raylib_cs;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// The one place where the game's world meets OpenGL's. The game is left-handed (+x on the player's
/// right when facing the goal at +z, +y up); OpenGL is right-handed. The world pass mirrors x in the
/// model-view matrix, so every mesh, point and model matrix stays in game coordinates; only the
/// camera and light directions (which the GPU sees after the mirror) go through <see cref="ToGl"/>.
/// Mirroring reverses triangle winding, so back-face culling is off during the world pass.
/// </summary>
internal static class WorldAxes
{
    public static Vector3 ToGl(Vector3 game) => new(-game.X, game.Y, game.Z);

    /// <summary>A perspective camera from game-space position, target and up.</summary>
    public static Camera3D Camera(Vector3 position, Vector3 target, Vector3 up, float fovYDegrees) =>
        new(ToGl(position), ToGl(target), ToGl(up), fovYDegrees, CameraProjection.Perspective);

    /// <summary>Starts drawing in game coordinates through the camera; pair with <see cref="EndWorld"/>.</summary>
    public static void BeginWorld(Camera3D camera, float near, float far)
    {
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Scalef(-1f, 1f, 1f);
    }

    public static void EndWorld()
    {
        Rlgl.PopMatrix();
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }
}
