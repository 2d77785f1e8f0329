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

    // The count lives in PersistentStorage, where the scene loader resets it before each load.
    public static float prevMinElevation;
    public static float prevMaxElevation;

    protected override void OnTriggerEntered(Collider other)
    {
        if (drone == null) return;
        if (PersistentStorage.elevationLimiterCounter == 0)
        {
            prevMinElevation = drone.minimumElevation;
            prevMaxElevation = drone.maximumElevation;
            if (limitMinElevation) drone.SetMinimumElevation(minElevation);
            if (limitMaxElevation) drone.SetMaximumElevation(maxElevation);
            drone.UpdateCameraElevation();
        }
        PersistentStorage.elevationLimiterCounter++;
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (drone == null) return;
        PersistentStorage.elevationLimiterCounter--;
        if (PersistentStorage.elevationLimiterCounter > 0) return;
        PersistentStorage.elevationLimiterCounter = 0;
        if (limitMinElevation) drone.SetMinimumElevation(prevMinElevation);
        if (limitMaxElevation) drone.SetMaximumElevation(prevMaxElevation);
    }
}
