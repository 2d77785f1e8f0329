using Atrium.Shell;

namespace Atrium.Views;

/// <summary>
/// The scroll wheel's operating-system profile of the orbit and map cameras: read from the
/// process-wide value at creation and, in the web build alone, the factor on the wheel.
/// </summary>
public sealed class WheelProfile
{
    public int operatingSystem;
    public float scrollMultiplier = 1f;
    public float[] scrollMultipliers = { 0.2f, 0.01f };

    /// <summary>Takes the profile last chosen in this process.</summary>
    public void Load(bool webBuild)
    {
        operatingSystem = PersistentStorage.operatingSystemIndex;
        if (webBuild) scrollMultiplier = scrollMultipliers[operatingSystem];
    }

    /// <summary>Chooses profile 0 or 1, also for the cameras and controllers created later.</summary>
    public void Set(int systemIndex, bool webBuild)
    {
        if (systemIndex < 0 || systemIndex >= scrollMultipliers.Length)
            throw new ArgumentOutOfRangeException(nameof(systemIndex), systemIndex, "the operating-system profile is 0 or 1");
        operatingSystem = systemIndex;
        PersistentStorage.operatingSystemIndex = systemIndex;
        if (webBuild) scrollMultiplier = scrollMultipliers[systemIndex];
    }
}
