using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Shell;

namespace Atrium.Walkthrough;

/// <summary>
/// A trigger volume that narrows the drone's elevation range while the drone is inside it. Volumes
/// may overlap or nest: the first entry applies its limits, the last exit restores the saved ones.
/// </summary>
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
        if (limitMinElevation) drone.SetMinimumElevation(prevMinElevation);
        if (limitMaxElevation) drone.SetMaximumElevation(prevMaxElevation);
    }
}
