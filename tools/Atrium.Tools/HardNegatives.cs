using Atrium.Engine.Sensors;
using Atrium.Sensing;

namespace Atrium.Tools;

/// <summary>
/// The moments that fool a trained network: every fixed step at which its output reaches
/// <see cref="Threshold"/> while the plausibility limits would let a step through, in still traces
/// and in walks of the other direction only. Trained on again as no step, they teach the networks
/// the single pushes (a pocket shift, a shuffle while turning, putting the phone down) that look
/// like the first step of a walk, and the steps of the other way that look like their own.
/// </summary>
public static class HardNegatives
{
    /// <summary>Well below the detector's 0.8, so that windows that nearly made a step are caught too.</summary>
    public const double Threshold = 0.3;

    /// <summary>
    /// How many rounds of mining and training again follow the first training; the round kept is
    /// the one that does best on the validation traces (<see cref="ValidationScore"/>).
    /// </summary>
    public const int Rounds = 5;

    /// <summary>How many times each mined pattern is trained on.</summary>
    public const int Weight = 5;

    /// <param name="traces">Still traces, and walks of one direction each.</param>
    public static (List<double[]> Forward, List<double[]> Backward) Mine(IReadOnlyList<LabelledTrace> traces, string forwardWeights, string backwardWeights)
    {
        var perTrace = new (List<double[]> F, List<double[]> B)[traces.Count];
        Parallel.For(0, traces.Count, n =>
        {
            var trace = traces[n];
            bool forwardMay = !trace.Steps.Any(s => s.Direction == StepDirection.Forward);
            bool backwardMay = !trace.Steps.Any(s => s.Direction == StepDirection.Backward);
            var forward = new NeuralNet(forwardWeights);
            var backward = new NeuralNet(backwardWeights);
            var f = new List<double[]>();
            var b = new List<double[]>();
            using var harness = new DetectorHarness(trace.Trace, null, null);
            harness.Run((i, k) =>
            {
                if (i < StepDataset.Warmup) return;
                var pattern = k.CurrentPattern();
                bool fires = forwardMay && forward.Run(pattern) >= Threshold;
                bool firesBack = backwardMay && backward.Run(pattern) >= Threshold;
                if (!fires && !firesBack) return;
                // Asking the limits counts a rejection; the detector's own count stays as it was.
                int rejected = k.NotStepFilterCount;
                if (fires && k.CheckLimits()) f.Add(pattern);
                if (firesBack && k.CheckLimitsBackwards()) b.Add(pattern);
                k.notStepFilterCount = rejected;
            });
            perTrace[n] = (f, b);
        });
        return (perTrace.SelectMany(p => p.F).ToList(), perTrace.SelectMany(p => p.B).ToList());
    }
}
