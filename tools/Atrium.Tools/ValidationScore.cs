namespace Atrium.Tools;

/// <summary>
/// How one round's networks did on the validation traces, and which of two rounds to keep: one
/// that finds the generated traces' share of steps before one that does not, then the one with
/// the fewest steps taken while still or the wrong way, then the one that finds the most steps.
/// </summary>
public sealed record ValidationScore(int Round, Evaluation Evaluation)
{
    private bool FindsEnough => Evaluation.ForwardRate >= Evaluation.GeneratedForwardTarget && Evaluation.BackwardRate >= Evaluation.GeneratedBackwardTarget;
    private int Mistakes => Evaluation.StillSteps + Evaluation.WrongDirection;
    private int Found => Evaluation.ForwardFound + Evaluation.BackwardFound;

    public bool BetterThan(ValidationScore other)
    {
        if (FindsEnough != other.FindsEnough) return FindsEnough;
        if (Mistakes != other.Mistakes) return Mistakes < other.Mistakes;
        return Found > other.Found;
    }
}
