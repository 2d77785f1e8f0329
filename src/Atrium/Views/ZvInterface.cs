using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Atrium.Shell;
using Atrium.Shell.Dialogs;
using Atrium.Walkthrough;

namespace Atrium.Views;

/// <summary>
/// The one object on which the screen layer's controls act, and the references the screen
/// layer shares with the building scene. Its operations are the controls' entry points.
/// </summary>
public sealed class ZvInterface : Component
{
    public SceneInterface? sceneInterface;
    public SceneObject[] zvCanvases = Array.Empty<SceneObject>();
    public TextLabel? sideMenuHeaderText;
    public Slider? fovSlider;
    public SceneObject? furnitureSwitch;

    /// <summary>The walk controller of the walk view.</summary>
    public ZvPersonController? zvPersonController;

    /// <summary>Free-flight controllers that obey the arrow buttons and the reset.</summary>
    public DroneFlying[] droneFlyingsList = Array.Empty<DroneFlying>();

    public OverheadCamera? overheadCamera;
    public DialogObject? dialogObject;

    public SettingsManager? settingsManager;
    public SceneObject? minimapMobile;
    public SceneObject? minimapWebgl;
    public SceneObject? fpsFloorChangePanel;
    public SceneObject? otherFloorChangePanel;

    /// <summary>The view selector's choice: a smooth change to view 0 (drone), 1 (walk) or 2 (map).</summary>
    public void ChangeViewMobile(int itemId) => sceneInterface!.viewManager!.ChangeView(itemId);

    /// <summary>Pressing an arrow: 0 forward, 1 backward, 2 left, 3 right, on every active listed controller.</summary>
    public void MoveStart(int keycode)
    {
        foreach (var drone in ActiveDrones()) drone.MoveStart(keycode);
    }

    public void MoveStop(int keycode)
    {
        foreach (var drone in ActiveDrones()) drone.MoveStop(keycode);
    }

    public void Reset() => Reset(false);

    /// <summary>
    /// Resets the viewer of the view that is shown: the walk while it is shown, otherwise every
    /// active drone that moves its own body.
    /// </summary>
    public void Reset(bool immediateReset)
    {
        if (zvPersonController != null && zvPersonController.SceneObject.ActiveInScene)
        {
            zvPersonController.Reset(immediateReset);
            return;
        }
        foreach (var drone in ActiveDrones())
            if (drone.hasDirectControl) drone.Reset(immediateReset, resetPosition: true, resetRotation: true);
    }

    public void SwitchFurniture(bool activate) { }
    public void SwitchKoty(bool activate) { }
    public void GoBack() { }
    public void ResetCameraOrbit() { }
    public void ResetCameraOrthographic() { }

    private IEnumerable<DroneFlying> ActiveDrones()
    {
        for (int i = 0; i < droneFlyingsList.Length; i++)
        {
            var drone = droneFlyingsList[i]
                ?? throw new InvalidOperationException($"entry {i} of the free-flight controllers of {SceneObject.Name} is empty");
            if (drone.SceneObject.ActiveInScene) yield return drone;
        }
    }
}
