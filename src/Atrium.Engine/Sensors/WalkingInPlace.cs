using System.Numerics;

namespace Atrium.Engine.Sensors;

public enum StepDirection { None, Forward, Backward }

/// <summary>How one person walks in place with the phone in hand.</summary>
/// <param name="Cadence">Steps per second.</param>
/// <param name="Strength">Peak vertical acceleration of a step, m/s².</param>
/// <param name="Surge">Peak braking acceleration along the heading as the foot lands, m/s².</param>
/// <param name="NodDegrees">How far the phone nods with each step.</param>
/// <param name="Noise">Standard deviation of the sensors' noise, m/s².</param>
/// <param name="Hand">+1 right hand, −1 left hand.</param>
/// <param name="Sway">Peak sideways acceleration as the weight moves from foot to foot, m/s².</param>
/// <param name="DriftDegrees">How far the hand wanders slowly in tilt and roll (standard deviation).</param>
public readonly record struct WalkStyle(float Cadence, float Strength, float Surge, float NodDegrees, float Noise, int Hand, float Sway, float DriftDegrees)
{
    /// <summary>As the real recordings of people stepping with a phone in the hand show them.</summary>
    public static WalkStyle Typical => new(1.8f, 2.6f, 1.2f, 1f, 0.3f, 1, 1f, 3f);
}

/// <summary>
/// A person holding a phone in front of them and walking in place: each step bounces the body,
/// brakes it sharply along the heading as the foot lands (as a step of a walk does; mirrored for a
/// backward step), nods the phone and sways it sideways, foot by foot, while the hand wanders
/// slowly. The hand's pose is set from outside.
/// </summary>
public sealed class WalkingInPlace
{
    private readonly Random _random;
    private StepDirection _current = StepDirection.None;
    private float _phase;
    private int _foot = 1;
    private float _tremorPitch, _tremorRoll, _tremorHeading, _driftPitch, _driftRoll;
    private Vector3 _drift;

    public WalkingInPlace(WalkStyle style, int seed)
    {
        Style = style;
        _random = new Random(seed);
    }

    public WalkStyle Style { get; set; }

    /// <summary>What the holder wants to do now; a step once begun is finished.</summary>
    public StepDirection Wanted { get; set; }

    /// <summary>
    /// The hand's pose in degrees: heading of the phone's back (clockwise from north), tilt back
    /// from upright (35 by default), roll about the screen normal; see <see cref="PhonePose.Attitude"/>.
    /// </summary>
    public float HeadingDegrees { get; set; }
    public float TiltDegrees { get; set; } = 35f;
    public float RollDegrees { get; set; }

    /// <summary>Extra world acceleration (east, north, up) for this sample, from whoever drives the pose.</summary>
    public Vector3 ExtraAcceleration { get; set; }

    /// <summary>Seconds walked so far.</summary>
    public float Time { get; private set; }

    /// <summary>Whether a step is under way.</summary>
    public StepDirection Stepping => _current;

    /// <summary>Steps finished so far: the moment the foot landed and the direction.</summary>
    public List<(float Time, StepDirection Direction)> Steps { get; } = new();

    /// <summary>The part of a step cycle at which the foot lands.</summary>
    public const float LandingPhase = 0.7f;

    /// <summary>The sample <paramref name="dt"/> seconds after the last one.</summary>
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
            float surge = sign * Style.Surge * Braking(p);
            float lateral = _foot * Style.Sway * MathF.Sin(MathF.PI * p);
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
        // The hand wanders over seconds: about 3 s to forget where it was.
        const float slow = 0.9933f, spread = 0.1156f; // spread = √(1 − slow²)
        _driftPitch = slow * _driftPitch + Gaussian() * spread * Style.DriftDegrees;
        _driftRoll = slow * _driftRoll + Gaussian() * spread * Style.DriftDegrees;

        var attitude = PhonePose.Attitude(
            HeadingDegrees + _tremorHeading,
            TiltDegrees + nod + _tremorPitch + _driftPitch,
            RollDegrees + Style.Hand * 2f + sway + _tremorRoll + _driftRoll);
        var noise = new Vector3(Gaussian(), Gaussian(), Gaussian()) * Style.Noise;
        var sample = PhonePose.Sample(Time, attitude, world + _drift + ExtraAcceleration);
        return sample with { LinearAcceleration = sample.LinearAcceleration + noise };
    }

    /// <summary>
    /// Along the heading over one step: a sharp pull back just after the foot lands (−1 at its
    /// deepest) and the push that makes up for it over the rest of the step, so the step ends at rest.
    /// </summary>
    public static float Braking(float p)
    {
        const float land = LandingPhase + 0.05f, width = 0.07f;
        float u = (p - land) / width;
        // The dip's area is width·√(2π); sin² over the step has area 1/2.
        const float makeUp = width * 2.5066283f * 2f;
        float s = MathF.Sin(MathF.PI * p);
        return -MathF.Exp(-0.5f * u * u) + makeUp * s * s;
    }

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble();
        double u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
