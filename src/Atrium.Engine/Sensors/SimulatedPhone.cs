using Atrium.Engine.UserInput;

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

    /// <summary>Degrees per 10 pixels of mouse motion.</summary>
    public const float TurnPerMouseUnit = 1.5f;

    private System.Numerics.Vector2 _lastMouse;
    private bool _dragging;

    public SimulatedPhone(int seed = 1) => Walker = new WalkingInPlace(WalkStyle.Typical, seed) { TiltDegrees = 25f };

    public WalkingInPlace Walker { get; }

    public bool HasMotionSensors => true;
    public Platform.ScreenOrientation NaturalOrientation => Platform.ScreenOrientation.Portrait;

    public SensorSample? NextSample(SensorSampleContext context)
    {
        var input = context.Input;
        bool forward = input.GetKey(ForwardKey), backward = input.GetKey(BackwardKey);
        Walker.Wanted = forward == backward ? StepDirection.None : forward ? StepDirection.Forward : StepDirection.Backward;
        // From the pointer's position rather than its per-frame motion: frames without a fixed
        // step would otherwise lose their motion.
        var position = input.MousePosition;
        if (input.GetMouseButton(1) && _dragging)
        {
            var moved = (position - _lastMouse) * 0.1f;
            Walker.HeadingDegrees = (Walker.HeadingDegrees + moved.X * TurnPerMouseUnit) % 360f;
            Walker.TiltDegrees = Math.Clamp(Walker.TiltDegrees - moved.Y * TurnPerMouseUnit, -20f, 100f);
        }
        _dragging = input.GetMouseButton(1);
        _lastMouse = position;
        return Walker.Next(context.StepSeconds);
    }
}
