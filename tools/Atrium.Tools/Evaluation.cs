using Atrium.Engine.Sensors;

namespace Atrium.Tools;

/// <summary>How well the whole detector finds the steps of labelled traces.</summary>
public sealed class Evaluation
{
    /// <summary>A step counts when the detector takes it within this long after the foot landed.</summary>
    public const float DetectionWindow = 0.6f;

    /// <summary>The labels' clock and the fixed steps' clock agree to within half a fixed step.</summary>
    public const float TimeTolerance = 0.011f;

    public int Forward, ForwardFound, Backward, BackwardFound, WrongDirection, Extra, StillSteps;
    public float StillSeconds;

    public double ForwardRate => Forward == 0 ? 1 : (double)ForwardFound / Forward;
    public double BackwardRate => Backward == 0 ? 1 : (double)BackwardFound / Backward;

    public void Add(LabelledTrace trace, string forwardWeights, string backwardWeights)
    {
        List<(float Time, StepDirection Direction)> detected;
        using (var harness = new DetectorHarness(trace.Trace, forwardWeights, backwardWeights))
            detected = harness.Run();
        lock (this) Score(trace, detected);
    }

    private void Score(LabelledTrace trace, List<(float Time, StepDirection Direction)> detected)
    {
        if (trace.Steps.Count == 0)
        {
            StillSteps += detected.Count;
            StillSeconds += trace.Trace.Samples.Count * TraceGenerator.Step;
            return;
        }
        var used = new bool[detected.Count];
        foreach (var (landing, dir) in trace.Steps)
        {
            if (dir == StepDirection.Forward) Forward++; else Backward++;
            for (int i = 0; i < detected.Count; i++)
            {
                if (used[i]) continue;
                float d = detected[i].Time - landing;
                if (d < -TimeTolerance || d > DetectionWindow) continue;
                used[i] = true;
                if (detected[i].Direction != dir) { WrongDirection++; break; }
                if (dir == StepDirection.Forward) ForwardFound++; else BackwardFound++;
                break;
            }
        }
        for (int i = 0; i < detected.Count; i++) if (!used[i]) Extra++;
    }

    public string Summary() =>
        $"forward steps found: {ForwardFound}/{Forward} ({ForwardRate:P1})\n" +
        $"backward steps found: {BackwardFound}/{Backward} ({BackwardRate:P1})\n" +
        $"steps taken in the wrong direction: {WrongDirection}; steps taken with no step made: {Extra}\n" +
        (StillSeconds > 0 ? $"steps in {StillSeconds / 60:F1} minutes of standing, turning on the spot, tilting and putting down: {StillSteps}\n" : "");
}
