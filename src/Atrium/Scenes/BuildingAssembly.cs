using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Generation;
using Atrium.Scenes.Screen;
using Atrium.Shell;
using Atrium.Views;

namespace Atrium.Scenes;

/// <summary>
/// The building's part of a building scene's settings: the floor animator over the generated
/// floors, the furniture organizer on the furniture container, the registry's references, the
/// door report and the drone view's floor panel.
/// </summary>
public static class BuildingAssembly
{
    public static string DescriptionPath(string buildingName) =>
        Path.Combine(AppContext.BaseDirectory, "Content", "Buildings", buildingName + ".json");

    public static FloorAnimator Wire(GeneratedBuilding building, SceneObject panelParent, SceneInterface registry, SettingsManager? settings)
    {
        var scene = building.Root.Scene;
        var d = building.Description;

        var target = scene.CreateObject("Camera target", building.Root);
        target.LocalPosition = new Vector3(d.Width / 2, 0, d.Depth / 2);

        var animator = building.Root.AddComponent<FloorAnimator>();
        animator.floors = building.Floors;
        animator.floorNames = building.FloorNames;
        animator.floorElevations = building.FloorElevations;
        animator.startingFloorIndex = building.Floors.Length - 1;
        // Every floor below the current one stays: lifting the floors above opens the current
        // one to the view and the rest of the building still stands under it.
        animator.amountFloorsShowingBelow = building.Floors.Length - 1;
        animator.cameraTarget = target;
        FloorPanel.Build(panelParent, animator);

        var organizer = building.FurnitureContainer.AddComponent<FurnitureOrganizer>();
        organizer.sceneInterface = registry;
        var setup = building.FurnitureContainer.AddComponent<FurnitureSetup>();
        setup.organizer = organizer;
        setup.settingsManager = settings;

        building.Root.AddComponent<DoorCensus>();

        registry.floorAnimator = animator;
        registry.furnitureOrganizer = organizer;
        registry.wallCollidersParents = building.WallRoots;
        registry.Container = building.Root;
        return animator;
    }
}
