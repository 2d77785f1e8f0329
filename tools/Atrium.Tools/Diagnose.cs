using Atrium.Engine.Sensors;
using Atrium.Sensing;

namespace Atrium.Tools;

/// <summary>
/// Why the detector missed the steps of one labelled trace: the network of the step's direction
/// never held at 0.8 or above for three fixed steps in a row, or it did but the counting gate was
/// shut, the plausibility limits rejected the window, or the other network's count blocked it.
/// </summary>
public static class Diagnose
{
    public enum Reason { Found, Network, Gate, Limits, OtherNetwork, TakenTheOtherWay }

    public static Dictionary<Reason, int> Sum(IEnumerable<Dictionary<Reason, int>> counts) =>
        Enum.GetValues<Reason>().ToDictionary(r => r, r => counts.Sum(c => c[r]));

    public static string Describe(Dictionary<Reason, int> c) =>
        $"not found because: the step's network never held {c[Reason.Network]}, the counting gate was shut {c[Reason.Gate]}, " +
        $"the limits rejected the window {c[Reason.Limits]}, the other network's count blocked it {c[Reason.OtherNetwork]}; " +
        $"taken the other way {c[Reason.TakenTheOtherWay]}";

    private readonly record struct Moment(double Forward, double Backward, bool GateOpen, bool LimitsPass, bool BackwardLimitsPass);

    public static Dictionary<Reason, int> Run(LabelledTrace trace, string fw, string bw, TextWriter? each = null)
    {
        var nf = new NeuralNet(fw);
        var nb = new NeuralNet(bw);
        var moments = new List<Moment>();
        List<(float Time, StepDirection Direction)> detected;
        using (var harness = new DetectorHarness(trace.Trace, fw, bw))
            detected = harness.Run((i, k) =>
            {
                var p = k.CurrentPattern();
                // Asking the limits counts a rejection; the detector's own count stays as it was.
                int rejected = k.NotStepFilterCount;
                bool pass = k.CheckLimits(), passBack = k.CheckLimitsBackwards();
                k.notStepFilterCount = rejected;
                // The gate as the next fixed step will see it.
                bool gate = k.Timer > 0.6f && k.Timer - k.lastStepTime > Krokomer.MinStepSpacing;
                moments.Add(new Moment(nf.Run(p), nb.Run(p), gate, pass, passBack));
            });
        var counts = Enum.GetValues<Reason>().ToDictionary(r => r, _ => 0);
        var used = new bool[detected.Count];
        foreach (var (landing, dir) in trace.Steps)
        {
            var reason = Classify(landing, dir, detected, used, moments);
            counts[reason]++;
            if (reason != Reason.Found) each?.WriteLine($"{landing:F2} {dir}: {reason}");
        }
        return counts;
    }

    /// <summary>Matches detections to steps as <see cref="Evaluation"/> does, each detection to one step.</summary>
    private static Reason Classify(float landing, StepDirection dir, List<(float Time, StepDirection Direction)> detected, bool[] used, List<Moment> moments)
    {
        for (int n = 0; n < detected.Count; n++)
        {
            var (t, d) = detected[n];
            float after = t - landing;
            if (used[n] || after < -Evaluation.TimeTolerance || after > Evaluation.DetectionWindow) continue;
            used[n] = true;
            return d == dir ? Reason.Found : Reason.TakenTheOtherWay;
        }
        int from = Math.Max(0, (int)MathF.Round(landing / TraceGenerator.Step) - 1);
        int to = Math.Min(moments.Count - 1, from + (int)(Evaluation.DetectionWindow / TraceGenerator.Step));
        bool forward = dir == StepDirection.Forward;
        int run = 0;
        var best = Reason.Network;
        for (int i = from; i <= to; i++)
        {
            var m = moments[i];
            run = (forward ? m.Forward : m.Backward) >= 0.8 ? run + 1 : 0;
            if (run < 3) continue;
            var reason = !m.GateOpen ? Reason.Gate
                : !(forward ? m.LimitsPass : m.BackwardLimitsPass) ? Reason.Limits
                : Reason.OtherNetwork;
            // The reason nearest to a step wins: a fixed part is blamed only if it stood in the way each time the network held.
            if (best == Reason.Network || reason > best) best = reason;
        }
        return best;
    }
}
