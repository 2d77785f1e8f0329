using Atrium.Engine.Core;
using Atrium.Shell;

namespace Atrium.Building;

/// <summary>
/// Sorts the furniture placed under the organizer's container as soon as the scene is created,
/// so that every floor group is batched together with its pieces when it first runs; and shows
/// or hides all furniture with the user's furniture setting.
/// </summary>
public sealed class FurnitureSetup : Component
{
    public FurnitureOrganizer? organizer;
    public SettingsManager? settingsManager;

    protected override void OnCreated()
    {
        var o = organizer ?? SceneObject.GetComponent<FurnitureOrganizer>()
            ?? throw new InvalidOperationException("furniture set-up needs a furniture organizer");
        o.Refresh(true);
        o.ShowHideFurnitureByFloor(o.PreviousFloorIndex);
        settingsManager?.RegisterUpdateRequest(StoredSettings.ShowFurniture, SceneObject.SetActive);
    }
}
