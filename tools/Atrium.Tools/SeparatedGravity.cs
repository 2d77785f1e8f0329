using System.Numerics;
using Atrium.Engine.Sensors;

namespace Atrium.Tools;

/// <summary>
/// What the real recordings' preparation does to a trace: their phones gave total acceleration
/// only, so gravity is its 0.3 Hz zero-phase low-pass scaled to 9.81, linear acceleration the rest, and the
/// attitude the smallest rotation taking the phone's up onto the world's up (no heading). A phone
/// that nods with each step then shows the nod in its linear acceleration, not in its gravity.
/// </summary>
public static class SeparatedGravity
{
    public const float CutoffHz = 0.3f;

    public static SensorTrace Apply(SensorTrace trace)
    {
        var samples = trace.Samples;
        int n = samples.Count;
        if (n == 0) return trace;
        var total = new Vector3[n];
        for (int i = 0; i < n; i++) total[i] = samples[i].LinearAcceleration + samples[i].Gravity;
        var gravity = ZeroPhaseLowPass(total, CutoffHz, TraceGenerator.Step);
        var result = new SensorSample[n];
        for (int i = 0; i < n; i++)
        {
            // Gravity is given at its standard length, whatever the accelerometer read.
            if (gravity[i].LengthSquared() > 1e-6f) gravity[i] = Vector3.Normalize(gravity[i]) * SensorSample.StandardGravity;
            var attitude = Levelling(gravity[i]);
            result[i] = new SensorSample(samples[i].Time, total[i] - gravity[i], gravity[i], attitude, PhonePose.OrientationValues(attitude));
        }
        return new SensorTrace(result, trace.Steps);
    }

    /// <summary>The smallest rotation taking the phone's up (its gravity) onto the world's up.</summary>
    public static Quaternion Levelling(Vector3 gravity)
    {
        if (gravity.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var up = Vector3.Normalize(gravity);
        var q = new Quaternion(Vector3.Cross(up, Vector3.UnitZ), 1f + up.Z);
        // Screen straight down: any half turn about a horizontal axis will do.
        return q.LengthSquared() < 1e-10f ? new Quaternion(1f, 0f, 0f, 0f) : Quaternion.Normalize(q);
    }

    /// <summary>A second-order Butterworth low-pass run forwards and then backwards, each pass starting settled.</summary>
    public static Vector3[] ZeroPhaseLowPass(Vector3[] x, float cutoffHz, float step)
    {
        double k = Math.Tan(Math.PI * cutoffHz * step), q = Math.Sqrt(0.5);
        double norm = 1.0 / (1.0 + k / q + k * k);
        double b0 = k * k * norm, b1 = 2 * b0, b2 = b0;
        double a1 = 2 * (k * k - 1) * norm, a2 = (1 - k / q + k * k) * norm;
        Vector3[] Pass(Vector3[] input)
        {
            var y = new Vector3[input.Length];
            Vector3 x1 = input[0], x2 = input[0], y1 = input[0], y2 = input[0];
            for (int i = 0; i < input.Length; i++)
            {
                var v = input[i];
                var o = (float)b0 * v + (float)b1 * x1 + (float)b2 * x2 - (float)a1 * y1 - (float)a2 * y2;
                x2 = x1; x1 = v; y2 = y1; y1 = o;
                y[i] = o;
            }
            return y;
        }
        var forward = Pass(x);
        Array.Reverse(forward);
        var both = Pass(forward);
        Array.Reverse(both);
        return both;
    }
}
