using System.Numerics;

namespace Atrium.Engine.Sensors;

public enum StepDirection { None, Forward, Backward }

/// <summary>How one person walks in place with the phone in hand.</summary>
/// <param name="Cadence">Steps per second.</param>
/// <param name="Strength">Peak vertical acceleration of a step, m/s².</param>
/// <param name="Surge">Peak acceleration along the heading during a step, m/s².</param>
/// <param name="NodDegrees">How far the phone nods with each step.</param>
/// <param name="Noise">Standard deviation of the sensors' noise, m/s².</param>
/// <param name="Hand">+1 right hand, −1 left hand.</param>
public readonly record struct WalkStyle(float Cadence, float Strength, float Surge, float NodDegrees, float Noise, int Hand)
{
    public static WalkStyle Typical => new(1.35f, 2.4f, 0.8f, 4f, 0.05f, 1);
}

/// <summary>
/// A person holding a phone in front of them and walking in place: each step bounces the body,
/// surges it a little along the heading (forwards for a forward step, backwards for a backward
/// one), nods the phone and sways it sideways, foot by foot. The hand's pose is set from outside.
/// </summary>
public sealed class WalkingInPlace
{
    private readonly Random _random;
    private StepDirection _current = StepDirection.None;
    private float _phase;
    private int _foot = 1;
    private float _tremorPitch, _tremorRoll, _tremorHeading;
    private Vector3 _drift;

    public WalkingInPlace(WalkStyle style, int seed)
    {
        Style = style;
        _random = new Random(seed);
    }

    public WalkStyle Style { get; set; }

    /// <summary>What the holder wants to do now; a step once begun is finished.</summary>
    public StepDirection Wanted { get; set; }

    /// <summary>The hand's pose: heading of the phone's back, tilt back from upright, roll about the screen normal.</summary>
    public float HeadingDegrees { get; set; }
    public float TiltDegrees { get; set; } = 35f;
    public float RollDegrees { get; set; }

    /// <summary>Extra world acceleration (east, north, up) for this sample, from whoever drives the pose.</summary>
    public Vector3 ExtraAcceleration { get; set; }

    public float Time { get; private set; }

    /// <summary>Whether a step is under way.</summary>
    public StepDirection Stepping => _current;

    /// <summary>Steps finished so far: the moment the foot landed and the direction.</summary>
    public List<(float Time, StepDirection Direction)> Steps { get; } = new();

    /// <summary>The part of a step cycle at which the foot lands.</summary>
    public const float LandingPhase = 0.7f;

    public SensorSample Next(float dt)
    {
        Time += dt;
        if (_current == StepDirection.None && Wanted != StepDirection.None)
        {
            _current = Wanted;
            _phase = 0f;
            _foot = -_foot;
        }

        Vector3 world = Vector3.Zero;
        float nod = 0f, sway = 0f;
        if (_current != StepDirection.None)
        {
            float before = _phase;
            _phase += dt * Style.Cadence;
            if (before < LandingPhase && _phase >= LandingPhase) Steps.Add((Time, _current));
            float p = MathF.Min(_phase, 1f);
            float sign = _current == StepDirection.Forward ? 1f : -1f;
            // Vertical: lift, fall, then the landing's sharper push; zero on average over a step.
            float vertical = Style.Strength * (-0.55f * MathF.Sin(2f * MathF.PI * p) - 0.45f * MathF.Sin(4f * MathF.PI * p));
            float surge = sign * Style.Surge * MathF.Sin(2f * MathF.PI * p);
            float lateral = _foot * 0.25f * Style.Strength * MathF.Sin(MathF.PI * p) * MathF.Sin(2f * MathF.PI * p);
            nod = sign * Style.NodDegrees * MathF.Sin(MathF.PI * p) * (1f - p);
            sway = _foot * 1.5f * MathF.Sin(2f * MathF.PI * p);
            float h = HeadingDegrees * MathF.PI / 180f;
            var forward = new Vector3(MathF.Sin(h), MathF.Cos(h), 0f);
            var right = new Vector3(MathF.Cos(h), -MathF.Sin(h), 0f);
            world = new Vector3(0, 0, vertical) + forward * surge + right * lateral;
            if (_phase >= 1f)
            {
                _current = Wanted;
                _phase = _current == StepDirection.None ? 0f : _phase - 1f;
                _foot = -_foot;
            }
        }

        // A hand is never quite still.
        _tremorPitch = 0.97f * _tremorPitch + Gaussian() * 0.15f;
        _tremorRoll = 0.97f * _tremorRoll + Gaussian() * 0.15f;
        _tremorHeading = 0.98f * _tremorHeading + Gaussian() * 0.1f;
        _drift = 0.9f * _drift + new Vector3(Gaussian(), Gaussian(), Gaussian()) * 0.03f;

        var attitude = PhonePose.Attitude(
            HeadingDegrees + _tremorHeading,
            TiltDegrees + nod + _tremorPitch,
            RollDegrees + Style.Hand * 2f + sway + _tremorRoll);
        var noise = new Vector3(Gaussian(), Gaussian(), Gaussian()) * Style.Noise;
        var sample = PhonePose.Sample(Time, attitude, world + _drift + ExtraAcceleration);
        return sample with { LinearAcceleration = sample.LinearAcceleration + noise };
    }

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble();
        double u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
