using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.UI;
using Atrium.Generation;
using Atrium.Scenes.Screen;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// The walk's "drag to move" switch (left of the plan switch) and the quick shift it turns on and
/// off on the walk's body.
/// </summary>
public static class ShiftSetup
{
    public static QuickPlayerShift Build(WalkSetup walk)
    {
        var shift = walk.Body.AddComponent<QuickPlayerShift>();
        shift.Enabled = false;
        shift.activeCamera = walk.Camera;
        shift.zvPersonController = walk.Controller;
        shift.krokomer = walk.StepDetector;
        // Half a metre per centimetre of drag: a room crosses in a hand's width of mouse travel.
        shift.speed = 0.5f;
        shift.adjustPersonElevation = true;
        shift.raycastMask = LayerMask.GetMask(SiteLayers.FloorPlane, SiteLayers.Terrain);
        shift.obstacleMask = LayerMask.DefaultRaycastLayers
            & ~LayerMask.GetMask(SiteLayers.Viewer, SiteLayers.Drone, SiteLayers.Limiters, SiteLayers.FloorPlane, SiteLayers.Terrain);

        var toggle = ScreenWidgets.SwitchPanel(walk.Controls, "DragToMovePanel", "DragToMoveToggle", "Posun ťahom", fromRight: 318f, width: 200f);
        toggle.ValueChanged += on => shift.Enabled = on;
        return shift;
    }
}
