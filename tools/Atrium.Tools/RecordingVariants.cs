using System.Numerics;
using Atrium.Engine.Sensors;

namespace Atrium.Tools;

/// <summary>
/// More training traces from one real recording: played faster or slower, with stronger or
/// weaker motion, and mirrored along the holder's heading, which turns a step forward into a
/// step backward.
/// </summary>
public static class RecordingVariants
{
    /// <summary>
    /// (speed, strength, calibration error of the accelerometer) of the variants trained on; the
    /// first is the recording itself. Real walks span 1.35 to 2.1 steps a second and three times
    /// in strength, and the faster steps land the harder.
    /// </summary>
    public static readonly (float Speed, float Gain, float Calibration)[] Walks =
        { (1f, 1f, 0f), (0.8f, 0.8f, -0.06f), (0.65f, 0.7f, 0.03f), (1.1f, 1.3f, -0.03f), (1.2f, 1.6f, -0.05f) };

    public static readonly float[] StillGains = { 1f, 1.6f, 2.5f };

    public static IEnumerable<LabelledTrace> Of(LabelledTrace recording)
    {
        if (recording.Steps.Count == 0)
        {
            foreach (var gain in StillGains) yield return Scaled(recording, gain);
            yield break;
        }
        foreach (var (speed, gain, calibration) in Walks)
        {
            var variant = Scaled(Stretched(recording, speed), gain);
            if (calibration != 0f) variant = variant with { Trace = TraceGenerator.Miscalibrated(variant.Trace, calibration) };
            yield return variant;
            yield return Mirrored(variant);
        }
    }

    public static LabelledTrace Scaled(LabelledTrace t, float gain) => gain == 1f ? t : new(t.Kind,
        new SensorTrace(t.Trace.Samples.Select(s => s with { LinearAcceleration = s.LinearAcceleration * gain }).ToArray()), t.Steps);

    /// <summary>The recording played <paramref name="speed"/> times as fast, resampled to one sample per fixed step.</summary>
    public static LabelledTrace Stretched(LabelledTrace t, float speed)
    {
        if (speed == 1f) return t;
        var from = t.Trace.Samples;
        var samples = new List<SensorSample>();
        for (int k = 0; ; k++)
        {
            float source = k * speed;
            int i = (int)source;
            if (i + 1 >= from.Count) break;
            float f = source - i;
            var a = from[i];
            var b = from[i + 1];
            var attitude = Quaternion.Normalize(Quaternion.Lerp(a.RotationVector, b.RotationVector, f));
            samples.Add(new SensorSample(k * TraceGenerator.Step,
                Vector3.Lerp(a.LinearAcceleration, b.LinearAcceleration, f),
                Vector3.Lerp(a.Gravity, b.Gravity, f),
                attitude, PhonePose.OrientationValues(attitude)));
        }
        // Labels are on the detector's clock, one fixed step ahead of the sample times.
        const float step = TraceGenerator.Step;
        return new LabelledTrace(t.Kind, new SensorTrace(samples), t.Steps.Select(s => ((s.Time - step) / speed + step, s.Direction)).ToArray());
    }

    /// <summary>Acceleration along the holder's heading turned round; the steps become steps the other way.</summary>
    public static LabelledTrace Mirrored(LabelledTrace t)
    {
        var samples = t.Trace.Samples.Select(s =>
        {
            var ahead = HoldersFrame.Of(s).Ahead;
            return s with { LinearAcceleration = s.LinearAcceleration - 2f * Vector3.Dot(s.LinearAcceleration, ahead) * ahead };
        }).ToArray();
        var steps = t.Steps.Select(s => (s.Time, s.Direction == StepDirection.Forward ? StepDirection.Backward : StepDirection.Forward)).ToArray();
        return new LabelledTrace(t.Kind + " mirrored", new SensorTrace(samples), steps);
    }
}
