using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Shell;

namespace Atrium.Walkthrough;

/// <summary>
/// A trigger volume that narrows the drone's elevation range while the drone is inside it. Volumes
/// may overlap or nest: the first entry applies its limits, the last exit restores the saved ones.
/// </summary>
/// <remarks>
/// The last exit puts back both limits saved at the first entry, whichever volume is left last:
/// restoring only by the flags of that volume would leave a limit of the first one in force
/// outside every volume (in A with a minimum, then B without one, out of A, out of B).
/// </remarks>
public sealed class ElevationLimiter : Component
{
    public bool limitMinElevation;
    public float minElevation = 250f;
    public bool limitMaxElevation;
    public float maxElevation = 250f;
    public DroneFlying? drone;

    /// <summary>
    /// How many limiter volumes the drone is inside, shared by all limiters. It lives in
    /// PersistentStorage, where the scene loader resets it before each load: a count left over
    /// from a scene the drone left while inside a volume would keep the next scene's first entry
    /// from applying its limits.
    /// </summary>
    public static int elevationLimiterCounter
    {
        get => PersistentStorage.elevationLimiterCounter;
        set => PersistentStorage.elevationLimiterCounter = value;
    }

    public static float prevMinElevation;
    public static float prevMaxElevation;

    protected override void OnTriggerEntered(Collider other)
    {
        if (drone == null) return;
        if (elevationLimiterCounter == 0)
        {
            prevMinElevation = drone.minimumElevation;
            prevMaxElevation = drone.maximumElevation;
            if (limitMinElevation) drone.SetMinimumElevation(minElevation);
            if (limitMaxElevation) drone.SetMaximumElevation(maxElevation);
            drone.UpdateCameraElevation();
        }
        elevationLimiterCounter++;
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (drone == null) return;
        elevationLimiterCounter--;
        if (elevationLimiterCounter > 0) return;
        elevationLimiterCounter = 0;
        drone.SetMinimumElevation(prevMinElevation);
        drone.SetMaximumElevation(prevMaxElevation);
    }
}
