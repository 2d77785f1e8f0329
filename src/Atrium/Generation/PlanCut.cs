namespace Atrium.Generation;

/// <summary>
/// Where the floor plan cuts through a storey. Walls cut open there show their insides, which
/// face away and are not drawn, so each floor carries dark caps over its walls just below the
/// cut, on a layer of their own that only the plan's camera draws.
/// </summary>
public static class PlanCut
{
    /// <summary>Height of the cut above the viewer's feet, in metres: walls stay, ceilings go.</summary>
    public const float Height = 2.2f;

    /// <summary>How far below the cut a cap lies, so that the near plane keeps it whatever the feet's rounding.</summary>
    public const float CapBelow = 0.05f;
}
