using System.Numerics;
using Atrium.Engine.Sensors;

namespace Atrium.Tools;

/// <summary>
/// Makes labelled traces of a hand-held phone: walking in place forward and backward, standing,
/// turning on the spot, tilting the phone, putting it down and carrying it in a pocket, with
/// cadence, strength, pitch, noise and hand varied over what real recordings show. Half the
/// traces have their gravity separated as the real recordings' was (<see cref="SeparatedGravity"/>).
/// </summary>
public sealed class TraceGenerator
{
    public const float Step = 0.02f;

    private readonly Random _random;
    private bool _separated; // the trace being made gets the recordings' gravity separation

    public TraceGenerator(int seed) => _random = new Random(seed);

    public static readonly string[] Kinds = { "forward", "backward", "mixed", "still" };

    public LabelledTrace Make(string kind, float seconds)
    {
        bool separated = _random.Next(2) == 0;
        _separated = separated;
        var trace = kind switch
        {
            "forward" => Walk(kind, seconds, StepDirection.Forward),
            "backward" => Walk(kind, seconds, StepDirection.Backward),
            "mixed" => Walk(kind, seconds, null),
            "still" => Still(seconds),
            _ => throw new ArgumentException($"unknown trace kind {kind}", nameof(kind)),
        };
        // Accelerometers read gravity a few per cent off (real phones: 7 % low to 3 % high);
        // with gravity fused or separated at 9.81, the rest stays in the linear acceleration.
        trace = trace with { Trace = Miscalibrated(trace.Trace, Uniform(-0.07f, 0.03f)) };
        return separated ? trace with { Trace = SeparatedGravity.Apply(trace.Trace) } : trace;
    }

    public static SensorTrace Miscalibrated(SensorTrace trace, float error) => new(
        trace.Samples.Select(s => s with { LinearAcceleration = s.LinearAcceleration + error * (s.LinearAcceleration + s.Gravity) }).ToArray(),
        trace.Steps);

    // Real walks step 1.35 to 2.1 times a second; walking in place may be slower.
    private float RandomCadence() => Uniform(1.0f, 2.15f);
    // Real steps bounce by 1.5 to 4.6 m/s² (half the median swing of each walk).
    private float RandomStrength() => Uniform(1.5f, 4.6f);

    public WalkStyle RandomStyle()
    {
        float strength = RandomStrength();
        return new(
        Cadence: RandomCadence(),
        Strength: strength,
        // Real steps brake along the heading by 0.3 to 0.6 times their bounce.
        Surge: strength * Uniform(0.3f, 0.6f),
        NodDegrees: Uniform(0f, 1.5f),
        // Real recordings are the noisier the harder the steps land: what a step's smooth shape
        // leaves over is 0.08 to 0.2 times its bounce, impacts included.
        Noise: strength * Uniform(0.02f, 0.15f),
        Hand: _random.Next(2) == 0 ? 1 : -1,
        Sway: Uniform(0.2f, 2.2f),
        DriftDegrees: Uniform(0.5f, 5f));
    }

    private WalkingInPlace NewWalker()
    {
        var style = RandomStyle();
        // Along the heading the braking shape stands for all the recordings show, a nod's share of gravity included.
        if (_separated) style = style with { NodDegrees = 0f };
        var walker = new WalkingInPlace(style, _random.Next())
        {
            HeadingDegrees = Uniform(0f, 360f),
            // Real walks hold the phone 60° to 75° back from upright; the simulated phone lets it lean 20° forward.
            TiltDegrees = Uniform(-15f, 80f),
            RollDegrees = Uniform(-8f, 8f),
        };
        return walker;
    }

    /// <summary>Bursts of steps with pauses; a null direction mixes forward and backward bursts.</summary>
    private LabelledTrace Walk(string kind, float seconds, StepDirection? direction)
    {
        var walker = NewWalker();
        var samples = new List<SensorSample>();
        float t = 0f;
        // The holder switches the mode on and starts walking a little later.
        for (float lead = Uniform(1.5f, 2.5f); t < lead; t += Step) samples.Add(walker.Next(Step));
        while (t < seconds)
        {
            var dir = direction ?? (_random.Next(2) == 0 ? StepDirection.Forward : StepDirection.Backward);
            float burst = Uniform(2f, 8f), pause = Uniform(0.8f, 3f);
            // Now and then the holder turns a little while walking.
            float turnRate = _random.Next(4) == 0 ? Uniform(-25f, 25f) : 0f;
            walker.Wanted = dir;
            for (float e = 0; e < burst && t < seconds; e += Step, t += Step)
            {
                walker.HeadingDegrees += turnRate * Step;
                samples.Add(walker.Next(Step));
            }
            walker.Wanted = StepDirection.None;
            for (float e = 0; e < pause && t < seconds; e += Step, t += Step) samples.Add(walker.Next(Step));
            if (_random.Next(3) == 0) walker.Style = walker.Style with { Cadence = RandomCadence(), Strength = RandomStrength() };
        }
        // Let a step that was under way at the end finish, so that every label has its signal.
        walker.Wanted = StepDirection.None;
        for (int i = 0; i < 50; i++) samples.Add(walker.Next(Step));
        return new LabelledTrace(kind, new SensorTrace(samples), walker.Steps.ToArray());
    }

    /// <summary>No steps: standing, turning on the spot, tilting and putting the phone down, sitting or standing with it in a pocket.</summary>
    private LabelledTrace Still(float seconds)
    {
        var walker = NewWalker();
        var samples = new List<SensorSample>();
        float t = 0f;
        while (t < seconds)
        {
            int what = _random.Next(5);
            float duration = Uniform(1.5f, 5f);
            switch (what)
            {
                case 0: // standing, maybe shifting weight
                    for (float e = 0; e < duration; e += Step, t += Step)
                    {
                        walker.ExtraAcceleration = new Vector3(0, 0, 0.25f * MathF.Sin(e * Uniform(2f, 4f)));
                        samples.Add(walker.Next(Step));
                    }
                    break;
                case 1: // turning on the spot, shuffling the feet a little
                {
                    float rate = Uniform(30f, 120f) * (_random.Next(2) == 0 ? 1 : -1);
                    float shuffle = Uniform(0.1f, 0.6f), freq = Uniform(1.5f, 4f);
                    for (float e = 0; e < duration; e += Step, t += Step)
                    {
                        walker.HeadingDegrees += rate * Step;
                        walker.ExtraAcceleration = new Vector3(0, 0, shuffle * MathF.Sin(2f * MathF.PI * freq * e));
                        samples.Add(walker.Next(Step));
                    }
                    break;
                }
                case 2: // tilting the phone to another pitch and back
                {
                    float from = walker.TiltDegrees, to = Uniform(-15f, 95f);
                    for (float e = 0; e < duration; e += Step, t += Step)
                    {
                        float f = MathF.Min(e / (duration * 0.5f), 1f);
                        walker.TiltDegrees = from + (to - from) * (0.5f - 0.5f * MathF.Cos(MathF.PI * f));
                        samples.Add(walker.Next(Step));
                    }
                    break;
                }
                case 3: // into a trouser pocket, any way up, sitting or standing and shifting now and then, and out again
                {
                    var hand = PhonePose.Attitude(walker.HeadingDegrees, walker.TiltDegrees, walker.RollDegrees);
                    var pocket = Quaternion.Normalize(new Quaternion(Gauss(), Gauss(), Gauss(), Gauss()));
                    float move = Uniform(0.8f, 1.5f), lift = Uniform(0.5f, 2f);
                    float noise = Uniform(0.01f, 0.15f);
                    for (float e = 0; e < move; e += Step, t += Step)
                        samples.Add(Moving(t, hand, pocket, e / move, lift));
                    var shift = Vector3.Zero;
                    float shiftLeft = 0f, shiftLength = 1f;
                    for (float e = 0; e < duration; e += Step, t += Step)
                    {
                        if (shiftLeft <= 0f && _random.Next(100) == 0)
                        {
                            shiftLength = shiftLeft = Uniform(0.4f, 1.2f);
                            shift = new Vector3(Gauss(), Gauss(), Gauss()) * Uniform(0.2f, 1.2f);
                        }
                        var a = new Vector3(Gauss(), Gauss(), Gauss()) * noise;
                        if (shiftLeft > 0f)
                        {
                            a += shift * MathF.Sin(2f * MathF.PI * (1f - shiftLeft / shiftLength));
                            shiftLeft -= Step;
                        }
                        samples.Add(PhonePose.Sample(t, pocket, a));
                    }
                    for (float e = 0; e < move; e += Step, t += Step)
                        samples.Add(Moving(t, pocket, hand, e / move, -lift));
                    break;
                }
                default: // putting it down on a table, leaving it, picking it up
                {
                    float from = walker.TiltDegrees;
                    float lower = Uniform(0.6f, 1.2f);
                    for (float e = 0; e < lower; e += Step, t += Step)
                    {
                        float f = e / lower;
                        walker.TiltDegrees = from + (90f - from) * f;
                        walker.ExtraAcceleration = new Vector3(0, 0, -1.5f * MathF.Sin(2f * MathF.PI * f));
                        samples.Add(walker.Next(Step));
                    }
                    walker.ExtraAcceleration = Vector3.Zero;
                    var flat = PhonePose.Attitude(walker.HeadingDegrees, 90f, 0f);
                    for (float e = 0; e < duration; e += Step, t += Step)
                    {
                        var s = PhonePose.Sample(t, flat, Vector3.Zero);
                        samples.Add(s with { LinearAcceleration = new Vector3(Gauss(), Gauss(), Gauss()) * 0.01f });
                    }
                    for (float e = 0; e < lower; e += Step, t += Step)
                    {
                        float f = e / lower;
                        walker.TiltDegrees = 90f + (from - 90f) * f;
                        walker.ExtraAcceleration = new Vector3(0, 0, 1.5f * MathF.Sin(2f * MathF.PI * f));
                        samples.Add(walker.Next(Step));
                    }
                    break;
                }
            }
            walker.ExtraAcceleration = Vector3.Zero;
        }
        // Samples of the lying phone were made apart from the walker's clock: renumber them all.
        for (int i = 0; i < samples.Count; i++) samples[i] = samples[i] with { Time = (i + 1) * Step };
        return new LabelledTrace("still", new SensorTrace(samples), Array.Empty<(float, StepDirection)>());
    }

    /// <summary>The phone on its way from one attitude to another, lowered (or raised) by a hand: f from 0 to 1.</summary>
    private static SensorSample Moving(float t, Quaternion from, Quaternion to, float f, float lift)
    {
        float eased = 0.5f - 0.5f * MathF.Cos(MathF.PI * f);
        var attitude = Quaternion.Slerp(from, to, eased);
        return PhonePose.Sample(t, attitude, new Vector3(0, 0, -lift * MathF.Sin(2f * MathF.PI * f)));
    }

    private float Uniform(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    private float Gauss()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
