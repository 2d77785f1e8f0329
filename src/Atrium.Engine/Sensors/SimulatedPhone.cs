using Atrium.Engine.Input;

namespace Atrium.Engine.Sensors;

/// <summary>
/// A phone in the hand of someone walking in place, driven from the desktop: holding I walks
/// forward, holding K backward; moving the mouse with the right button held turns (left and
/// right) and tilts (up and down) the phone.
/// </summary>
public sealed class SimulatedPhone : ISensorSource
{
    public const Key ForwardKey = Key.I;
    public const Key BackwardKey = Key.K;

    /// <summary>Degrees per unit of the mouse axes (pixels × 0.1).</summary>
    public const float TurnPerMouseUnit = 1.5f;

    private int _lastFrame = -1;

    public SimulatedPhone(int seed = 1) => Walker = new WalkingInPlace(WalkStyle.Typical, seed);

    public WalkingInPlace Walker { get; }

    public bool HasMotionSensors => true;

    public SensorSample? NextSample(SensorSampleContext context)
    {
        var input = context.Input;
        bool forward = input.GetKey(ForwardKey), backward = input.GetKey(BackwardKey);
        Walker.Wanted = forward == backward ? StepDirection.None : forward ? StepDirection.Forward : StepDirection.Backward;
        // The mouse moved once per frame: apply it at the frame's first fixed step.
        if (context.FrameCount != _lastFrame)
        {
            _lastFrame = context.FrameCount;
            if (input.GetMouseButton(1))
            {
                Walker.HeadingDegrees = (Walker.HeadingDegrees + input.MouseX * TurnPerMouseUnit) % 360f;
                Walker.TiltDegrees = Math.Clamp(Walker.TiltDegrees - input.MouseY * TurnPerMouseUnit, -20f, 100f);
            }
        }
        return Walker.Next(context.StepSeconds);
    }
}
