using Atrium.Engine.Sensors;

namespace Atrium.Tools;

/// <summary>How well the whole detector finds the steps of labelled traces.</summary>
public sealed class Evaluation
{
    /// <summary>A step counts when the detector takes it within this long after the foot landed.</summary>
    public const float DetectionWindow = 0.6f;

    /// <summary>
    /// A step also counts when the detector takes it this long before the foot landed: the
    /// phone feels a step a little before a foot switch closes, by up to about 0.08 s more for
    /// one person than for another (generated labels are exact and never see this).
    /// </summary>
    public const float TimeTolerance = 0.1f;

    /// <summary>What real walks kept out of training must show: steps found forward, steps taken backward.</summary>
    public const double RealForwardTarget = 0.90, RealBackwardLimit = 0.05;

    /// <summary>What held-out generated traces must show.</summary>
    public const double GeneratedForwardTarget = 0.95, GeneratedBackwardTarget = 0.90;

    public int Forward, ForwardFound, Backward, BackwardFound, WrongDirection, Extra, StillSteps;

    /// <summary>Every step the detector took, as its own counts (<see cref="Atrium.Sensing.Krokomer.GetSteps"/>) give them.</summary>
    public int TakenForward, TakenBackward;
    public float StillSeconds;

    public int Steps => Forward + Backward;
    public int Missed => Steps - ForwardFound - BackwardFound - WrongDirection;
    public double ForwardRate => Forward == 0 ? 1 : (double)ForwardFound / Forward;
    public double BackwardRate => Backward == 0 ? 1 : (double)BackwardFound / Backward;
    public double WrongRate => Steps == 0 ? 0 : (double)WrongDirection / Steps;
    public double StillStepsPerMinute => StillSeconds == 0 ? 0 : StillSteps / (StillSeconds / 60);

    public bool MeetsGeneratedTargets =>
        ForwardRate >= GeneratedForwardTarget && BackwardRate >= GeneratedBackwardTarget && WrongDirection == 0 && StillSteps == 0;

    /// <summary>Real walks are walked forward: most steps found forward, few taken backward, none while still.</summary>
    public bool MeetsRealTargets => ForwardRate >= RealForwardTarget && WrongRate <= RealBackwardLimit && StillSteps == 0;

    public void Add(LabelledTrace trace, string forwardWeights, string backwardWeights)
    {
        List<(float Time, StepDirection Direction)> detected;
        using (var harness = new DetectorHarness(trace.Trace, forwardWeights, backwardWeights))
            detected = harness.Run();
        lock (this) Score(trace, detected);
    }

    private void Score(LabelledTrace trace, List<(float Time, StepDirection Direction)> detected)
    {
        TakenForward += detected.Count(d => d.Direction == StepDirection.Forward);
        TakenBackward += detected.Count(d => d.Direction == StepDirection.Backward);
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
        (StillSeconds > 0 ? $"steps in {StillSeconds / 60:F1} minutes of standing, turning on the spot, tilting, putting down and in a pocket: {StillSteps}\n" : "");

    /// <summary>One line for one recorded trace of forward steps or of stillness.</summary>
    public string Line(string name)
    {
        if (Steps == 0)
            return $"{name}: {StillSeconds / 60:F1} min still, {StillSteps} false steps ({StillStepsPerMinute:F1} a minute)";
        string found = Backward == 0
            ? $"{Steps} steps, {ForwardFound} found forward ({ForwardRate:P1}), {WrongDirection} taken backward ({WrongRate:P1})"
            : $"{Forward} forward and {Backward} backward steps, {ForwardFound} and {BackwardFound} found ({ForwardRate:P1}, {BackwardRate:P1}), {WrongDirection} taken the other way";
        return $"{name}: {found}, {Missed} missed, {Extra} taken with no step made; the detector counted {TakenForward} forward, {TakenBackward} backward";
    }
}
