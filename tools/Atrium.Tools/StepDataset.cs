using Atrium.Engine.Sensors;

namespace Atrium.Tools;

/// <summary>
/// Training patterns for one network: the detector's own 33-element pattern at every fixed step
/// of a trace, labelled 1 shortly after a step of that network's direction landed, 0 away from
/// any such step, and left out in between.
/// </summary>
public static class StepDataset
{
    /// <summary>After a landing, the fixed steps whose window should read as a step.</summary>
    public const float PositiveFrom = 0.08f, PositiveTo = 0.28f;

    /// <summary>
    /// Around a landing, the fixed steps that are neither. Later than this the window must read
    /// as no step again, or a slow walker's step would be counted twice once the gate reopens.
    /// </summary>
    public const float IgnoreFrom = 0f, IgnoreTo = 0.34f;

    /// <summary>
    /// How many times each pattern of a step is trained on: steps are rare next to the moments
    /// without one, and a step is counted only after three confident outputs in a row.
    /// </summary>
    public const int PositiveWeight = 2;

    /// <summary>The first fixed steps after activation, before the windows are full.</summary>
    public const int Warmup = 60;

    public static (List<double[]> Forward, List<double[]> Backward) Build(IReadOnlyList<LabelledTrace> traces)
    {
        var perTrace = new (List<double[]> F, List<double[]> B)[traces.Count];
        Parallel.For(0, traces.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, n =>
        {
            var trace = traces[n];
            var f = new List<double[]>();
            var b = new List<double[]>();
            using var harness = new DetectorHarness(trace.Trace, null, null);
            harness.Run((i, k) =>
            {
                if (i < Warmup) return;
                float t = (i + 1) * TraceGenerator.Step;
                var pattern = k.CurrentPattern();
                double? lf = Label(trace.Steps, StepDirection.Forward, t);
                double? lb = Label(trace.Steps, StepDirection.Backward, t);
                if (lf is { } vf) for (int r = 0; r < (vf == 1 ? PositiveWeight : 1); r++) f.Add(WithLabel(pattern, vf));
                if (lb is { } vb) for (int r = 0; r < (vb == 1 ? PositiveWeight : 1); r++) b.Add(WithLabel(pattern, vb));
            });
            perTrace[n] = (f, b);
        });
        var forward = new List<double[]>();
        var backward = new List<double[]>();
        foreach (var (f, b) in perTrace)
        {
            forward.AddRange(f);
            backward.AddRange(b);
        }
        return (forward, backward);
    }

    private static double[] WithLabel(double[] pattern, double label)
    {
        var copy = (double[])pattern.Clone();
        copy[0] = label;
        return copy;
    }

    /// <summary>1, 0, or null (left out) for the network of <paramref name="direction"/> at time t.</summary>
    public static double? Label(IReadOnlyList<(float Time, StepDirection Direction)> steps, StepDirection direction, float t)
    {
        bool ignore = false;
        foreach (var (landing, dir) in steps)
        {
            float d = t - landing;
            if (d < IgnoreFrom - 0.5f) break;
            if (dir != direction) continue;
            if (d >= PositiveFrom && d <= PositiveTo) return 1;
            if (d >= IgnoreFrom && d <= IgnoreTo) ignore = true;
        }
        return ignore ? null : 0;
    }
}
