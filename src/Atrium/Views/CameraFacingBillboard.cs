using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;

namespace Atrium.Views;

/// <summary>
/// Turns a sign in the scene towards the main camera: by default only about the vertical axis,
/// keeping its start tilt and roll, and with the limiter no further than <see cref="MAX_ANGLE"/>
/// from its start heading.
/// </summary>
public sealed class CameraFacingBillboard : Component
{
    public bool useLimiter;
    public bool objectAlignCameraForwardAxis;
    public bool allowInAllAxis;
    public float MAX_ANGLE = 65f;
    public float offsetX;
    public float offsetY;
    public float offsetZ;

    public Vector3 originalRotation;

    protected override void OnFirstRun() => originalRotation = SceneObject.LocalEulerAngles;

    protected override void OnFrame()
    {
        var camera = Camera.FindMain(Scene);
        if (camera == null) return;
        var o = SceneObject;
        var eye = camera.SceneObject;

        if (objectAlignCameraForwardAxis) o.Rotation = Rotations.LookRotation(eye.Forward, eye.Up);
        else if (eye.Position != o.Position) o.Rotation = Rotations.LookRotation(eye.Position - o.Position, Vector3.UnitY);

        var current = o.EulerAngles;
        o.EulerAngles = allowInAllAxis
            ? current + new Vector3(offsetX, offsetY, offsetZ)
            : new Vector3(originalRotation.X + offsetX, current.Y + offsetY, originalRotation.Z + offsetZ);

        // Seen from behind, a sign that only points at the camera stands on its head.
        if (!objectAlignCameraForwardAxis && MathF.Abs(o.EulerAngles.Y - eye.EulerAngles.Y) < 90f)
            o.Rotation *= Rotations.AngleAxis(180f, Vector3.UnitZ);

        if (useLimiter)
        {
            float heading = o.LocalEulerAngles.Y;
            float d = Angles.DeltaAngle(originalRotation.Y, heading);
            float h = d < -MAX_ANGLE ? originalRotation.Y - MAX_ANGLE : d > MAX_ANGLE ? originalRotation.Y + MAX_ANGLE : heading;
            o.LocalEulerAngles = new Vector3(originalRotation.X, h, originalRotation.Z);
        }
    }
}
