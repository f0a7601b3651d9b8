using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// Turns its camera with the device's gyroscope: wraps the camera in a container tilted once so the
/// device's attitude maps onto the scene's axes, then copies the attitude every frame.
/// </summary>
public sealed class CameraOrientation : Component
{
    public SceneObject? cameraContainer;
    public bool gyroscope;
    public bool gyroEnabled;
    public Quaternion rot = new(0f, 0f, 1f, 0f);

    protected override void Start()
    {
        if (cameraContainer is not null)
        {
            cameraContainer.Transform.Position = Transform.Position;
            Transform.SetParent(cameraContainer.Transform, true);
        }
        gyroEnabled = EnableGyro();
    }

    public bool EnableGyro()
    {
        if (!Scene.Input.GyroscopePresent) return false;
        gyroscope = true;
        if (cameraContainer is not null) cameraContainer.Transform.EulerAngles = new Vector3(90f, 90f, 0f);
        rot = new Quaternion(0f, 0f, 1f, 0f);
        return true;
    }

    protected override void Update()
    {
        if (gyroEnabled) Transform.LocalRotation = Scene.Input.GyroscopeAttitude * rot;
        var parent = Transform.Parent;
        Log.Info("Camera Container: " + (parent?.LocalEulerAngles ?? Vector3.Zero));
        Log.Info("ARCamera: " + Transform.LocalEulerAngles);
        Log.Info("Camera: " + (Transform.ChildCount > 0 ? Transform.GetChild(0).LocalEulerAngles : Vector3.Zero));
    }
}
