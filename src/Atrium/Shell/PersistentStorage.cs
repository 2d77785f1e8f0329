namespace Atrium.Shell;

/// <summary>
/// Process-wide values that must outlive a scene change. They live in memory only and are
/// never written to the stored preferences.
/// </summary>
public static class PersistentStorage
{
    public static string sceneToLoad = "";
    public static string saveName = "";
    public static string floorName = "";
    public static int floorIndex = 1;
    public static int floorIndexCelyByt = -1;
    public static int floorNumberForPanorama = 1;
    public static int elevationLimiterCounter = 0;
    public static float prevMaxElevation = 0f;
    public static float prevElevation = 0f;
    public static int wantShowApartmentType = -1;
    public static int operatingSystemIndex = 0;
    /// <summary>The walk has offered the choice of controls in this run; it asks once a run, not once a building.</summary>
    public static bool controlsChooseDialogShown = false;
    public static bool cameraNotAccessibleDialogShown = false;
    private static bool wasStarted = false;

    /// <summary>Once true, true for the life of the process: writing false is ignored.</summary>
    public static bool WasStarted
    {
        get => wasStarted;
        set { if (value) wasStarted = true; }
    }

    /// <summary>Back to the values of a fresh process; for tests, which share one process.</summary>
    internal static void ResetToInitialValues()
    {
        sceneToLoad = "";
        saveName = "";
        floorName = "";
        floorIndex = 1;
        floorIndexCelyByt = -1;
        floorNumberForPanorama = 1;
        elevationLimiterCounter = 0;
        prevMaxElevation = 0f;
        prevElevation = 0f;
        wantShowApartmentType = -1;
        operatingSystemIndex = 0;
        controlsChooseDialogShown = false;
        cameraNotAccessibleDialogShown = false;
        wasStarted = false;
    }
}
