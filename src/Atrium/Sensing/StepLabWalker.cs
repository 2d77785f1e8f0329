using System.Globalization;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.UI;

namespace Atrium.Sensing;

/// <summary>
/// Stands in for the walk in the step lab: gives the step detector's velocity to the body,
/// turns the body and camera by the phone's attitude, shows the target position and the
/// detector's counts. R glides back to the start, L writes the step log.
/// </summary>
public sealed class StepLabWalker : Component
{
    public Krokomer? krokomer;
    public VrelGyro? gyro;
    public RigidBody? body;
    public SceneObject? eye;
    public SceneObject? target;
    public TextLabel? readout;

    public const Key ResetKey = Key.R;
    public const Key StepLogKey = Key.L;

    private bool _sensing;

    protected override void OnFirstRun()
    {
        _sensing = Runner.Platform.IsMobile && Runner.Sensors.HasMotionSensors;
        krokomer!.DefaultPosition = SceneObject.Position;
        krokomer.Enabled = _sensing;
        gyro!.Enabled = _sensing;
    }

    protected override void OnFrame()
    {
        if (!_sensing)
        {
            if (readout != null) readout.Text = "No phone sensors: start with --simulate-phone or --sensor-trace FILE.";
            return;
        }
        if (Input.GetKeyDown(ResetKey))
        {
            krokomer!.Reset(false);
            gyro!.ResetOffset(false);
        }
        if (Input.GetKeyDown(StepLogKey)) WriteStepLog();

        var v = krokomer!.Velocity;
        if (body != null) body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
        SceneObject.Rotation = gyro!.ParentRotation;
        if (eye != null) eye.LocalRotation = gyro.Rotation;
        if (target != null) target.Position = new Vector3(krokomer.Position.X, 0.05f, krokomer.Position.Z);

        if (readout != null)
        {
            var steps = krokomer.GetSteps();
            readout.Text = string.Format(CultureInfo.InvariantCulture,
                "Steps forward {0}, back {1}   network {2:0.00}   heading {3:0}°  pitch {4:0}°\nHold I to walk in place forward, K backward; right-drag turns and tilts the phone; R resets, L writes the step log.",
                steps[0], steps[1], krokomer.LastNNOutput, Rotations.Normalize360(MathF.Round(gyro.Heading)), gyro.Pitch);
        }
    }

    private void WriteStepLog()
    {
        try { krokomer!.writeKrivku(); }
        catch (IOException e) { Log.Error(e.Message); }
    }
}
