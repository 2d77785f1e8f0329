using Atrium.Engine.Sensors;
using Atrium.Sensing;

namespace Atrium.Tools;

/// <summary>Prints, for each step of one held-out trace that the detector missed, how it reacted around it.</summary>
public static class Diagnose
{
    public static int Run(int seed, string kind, string folder)
    {
        var (fw, bw) = StepNetworkFiles.Read(folder);
        var trace = new TraceGenerator(seed).Make(kind, 30f);
        using var harness = new DetectorHarness(trace.Trace, fw, bw);
        var outF = new List<double>();
        var outB = new List<double>();
        var rejects = new List<int>();
        var nf = new NeuralNet(fw);
        var nb = new NeuralNet(bw);
        var detected = harness.Run((i, k) =>
        {
            var p = k.CurrentPattern();
            outF.Add(nf.Run(p));
            outB.Add(nb.Run(p));
            rejects.Add(k.NotStepFilterCount);
        });
        foreach (var (t, d) in trace.Steps)
        {
            int i0 = (int)(t / TraceGenerator.Step);
            string line = $"{t:F2} {d,-8}";
            for (int i = i0 - 5; i < i0 + 25 && i < outF.Count; i += 1)
                if (i >= 0) line += (d == StepDirection.Forward ? outF[i] : outB[i]) >= 0.8 ? "#" : (outF[i] >= 0.8 || outB[i] >= 0.8 ? "o" : ".");
            var hit = detected.Where(x => x.Time - t >= -0.2f && x.Time - t <= 0.8f).Select(x => $"{x.Time - t:F2}{x.Direction.ToString()[0]}");
            bool found = detected.Any(x => x.Time - t >= -0.011f && x.Time - t <= 0.6f && x.Direction == d);
            if (!found) Console.WriteLine(line + "  " + string.Join(" ", hit) + $"  rej {rejects[Math.Min(i0 + 25, rejects.Count - 1)]}");
        }
        return 0;
    }
}
