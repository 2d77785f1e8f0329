using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Generation.Lighting;
using Atrium.Shell;
using Atrium.Views;

namespace Atrium.Scenes;

/// <summary>
/// What a generated building does, attached in this order: its baked light, its doors, the
/// combining of its static parts, its furniture's colliders, then its floors with the furniture
/// that follows them. The generator leaves all of it to this class.
/// </summary>
public static class BuildingAssembly
{
    /// <summary>The components of a building that the rest of its scene works with: its doors floor by floor, its floors and its furniture.</summary>
    public sealed record Attached(IReadOnlyList<DoorAnim> Doors, FloorAnimator Floors, FurnitureOrganizer Furniture);

    /// <summary>
    /// Attaches the building's components and hands the registry the floors, the furniture and the
    /// walls. The light, baked meanwhile (<see cref="BuildingLight.Start"/>), is put in place when the scene starts.
    /// </summary>
    internal static Attached Attach(GeneratedBuilding building, BuildingLight.Baking light, SceneInterface registry, SettingsManager settings)
    {
        building.Root.AddComponent<BakedLight>().Baking = light;
        var doors = building.Doors.Select(AttachDoor).ToList();
        foreach (var group in building.StaticGroups) group.AddComponent<CombineChildren>();
        FitFurniture(building);
        var (floors, furniture) = WireFloors(building, registry, settings);
        return new Attached(doors, floors, furniture);
    }

    private static DoorAnim AttachDoor(DoorLeaf leaf)
    {
        var door = leaf.Object.AddComponent<DoorAnim>();
        door.transitionType = leaf.Kind == DoorKind.Slide ? DoorAnim.TransitionType.Slide : DoorAnim.TransitionType.Rotate;
        door.invertMovement = leaf.Inverted;
        door.movementRestriction = leaf.Restriction;
        // The entrance's glass leaf is heavy: it slides open slower than a room's door.
        if (leaf.IsEntrance) door.openingDuration = 0.8f;
        return door;
    }

    /// <summary>
    /// Gives every furniture piece a box around its parts. A loose piece's box is a trigger on the
    /// movable layer, where the plan picks it up: the viewers pass through loose furniture, as a
    /// solid box would stop the walk, be taken for its ceiling and its ground, and let a capsule
    /// pressed against it climb it. The pieces stay in their floor's static batch, which follows a
    /// piece when it is carried. A built-in piece's box is solid, so one cannot walk into the
    /// kitchen units or the wardrobe.
    /// </summary>
    public static void FitFurniture(GeneratedBuilding building)
    {
        foreach (var (piece, kind) in building.Furniture)
        {
            var renderers = piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Mesh != null).ToList();
            if (renderers.Count == 0) continue;
            // In the piece's own frame, before its turn and scale, as the box collider takes it.
            var toPiece = piece.WorldToLocal;
            Bounds InPiece(MeshRenderer r) => r.Mesh!.Bounds.Transform(r.SceneObject.LocalToWorld * toPiece);
            var bounds = InPiece(renderers[0]);
            foreach (var r in renderers) bounds = bounds.Encapsulate(InPiece(r));
            var box = piece.AddComponent<BoxCollider>();
            box.Center = bounds.Center;
            box.Size = bounds.Size;
            if (kind.Loose)
            {
                piece.Layer = SiteLayers.Movable;
                box.IsTrigger = true;
            }
            else
            {
                // Built-ins stop the walk like walls; on the layer that casts ignore, so they are
                // never taken for a ceiling or picked on the plan.
                piece.Layer = Layers.IgnoreRaycast;
            }
        }
    }

    /// <summary>
    /// The floor animator over the generated floors, the furniture organizer on the furniture
    /// container, the door report and the registry's references to them.
    /// </summary>
    private static (FloorAnimator, FurnitureOrganizer) WireFloors(GeneratedBuilding building, SceneInterface registry, SettingsManager settings)
    {
        var d = building.Description;
        var target = building.Root.Scene.CreateObject("Camera target", building.Root);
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

        var organizer = building.FurnitureContainer.AddComponent<FurnitureOrganizer>();
        organizer.sceneInterface = registry;
        var setup = building.FurnitureContainer.AddComponent<FurnitureSetup>();
        setup.organizer = organizer;
        setup.settingsManager = settings;

        building.Root.AddComponent<DoorCensus>();

        registry.floorAnimator = animator;
        registry.furnitureOrganizer = organizer;
        // Built-in furniture is passed through in step detection, like the walls.
        registry.wallCollidersParents = building.WallRoots.Append(building.FurnitureContainer).ToArray();
        registry.Container = building.Root;
        return (animator, organizer);
    }
}
