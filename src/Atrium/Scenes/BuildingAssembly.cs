using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.Rendering.Occlusion;
using Atrium.Generation;
using Atrium.Generation.Lighting;
using Atrium.Shell;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// What a generated building does, attached in this order: its baked light, its doors, the
/// combining of its static parts, its rooms as occluders, its furniture's colliders, then its
/// floors with the furniture that follows them. The generator leaves all of it to this class.
/// </summary>
public static class BuildingAssembly
{
    /// <summary>
    /// The components of a building that the rest of its scene works with: its doors floor by
    /// floor, its floors and its furniture, and the loose pieces' boxes that stop an eye lowered to them.
    /// </summary>
    public sealed record Attached(IReadOnlyList<DoorAnim> Doors, FloorAnimator Floors, FurnitureOrganizer Furniture, IReadOnlyList<BoxCollider> EyeLevelBoxes);

    /// <summary>Furniture stops the walk up to this height above its floor, so that a low piece is not climbed and a tall one is met at the eyes.</summary>
    public const float FurnitureReach = 2.4f;

    /// <summary>
    /// Attaches the building's components and hands the registry the floors, the furniture and the
    /// walls. The light (readied by <see cref="BuildingLight.Start"/>) is baked once the first frame is
    /// drawn and fades in when it is done, merged into the combined and batched meshes.
    /// </summary>
    internal static Attached Attach(GeneratedBuilding building, BuildingLight.Baking light, SceneInterface registry, SettingsManager settings)
    {
        building.Root.AddComponent<BakedLight>().Baking = light;
        var doors = building.Doors.Select(AttachDoor).ToList();
        foreach (var group in building.StaticGroups) group.AddComponent<CombineChildren>();
        // Each floor (and the roof) stands on the one below: its slab closes that one's rooms while both stand as built.
        building.Root.AddComponent<CellSpaces>().Initialize(building.Spaces, building.Spaces.Skip(1).Select((_, i) => (i, i + 1)));
        var eyeLevel = FitFurniture(building);
        var (floors, furniture) = WireFloors(building, registry, settings);
        return new Attached(doors, floors, furniture, eyeLevel);
    }

    private static DoorAnim AttachDoor(DoorLeaf leaf)
    {
        var door = leaf.Object.AddComponent<DoorAnim>();
        door.transitionType = leaf.Kind == DoorKind.Slide ? DoorAnim.TransitionType.Slide : DoorAnim.TransitionType.Rotate;
        door.invertMovement = leaf.Inverted;
        door.movementRestriction = leaf.Restriction;
        // The entrance's glass leaf is heavy: it slides open slower than a room's door.
        if (leaf.IsEntrance) door.openingDuration = 0.8f;
        var width = leaf.Object.GetComponent<MeshFilter>()?.Mesh?.Bounds.Size.X ?? 1f;
        door.triggerSize = DoorReach.TriggerSize(width, door.openingDuration);
        return door;
    }

    /// <summary>
    /// Gives every furniture piece a box around its parts. A loose piece's box is a trigger on the
    /// movable layer, where the plan picks it up: the viewers pass through loose furniture, as a
    /// solid box would stop the walk, be taken for its ceiling and its ground, and let a capsule
    /// pressed against it climb it. The pieces stay in their floor's static batch, which follows a
    /// piece when it is carried. A built-in piece's box is solid, so one cannot walk into the
    /// kitchen units or the wardrobe, and reaches up past the eyes: a bathtub is not stepped
    /// into, a counter not leaned over. A loose piece also gets such a solid box, switched off;
    /// the walk switches it on while the eye is lowered to the piece (<see cref="FurnitureAtEyeLevel"/>).
    /// Returns those boxes.
    /// </summary>
    public static List<BoxCollider> FitFurniture(GeneratedBuilding building)
    {
        var eyeLevel = new List<BoxCollider>();
        foreach (var (piece, kind) in building.Furniture)
        {
            var renderers = piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Mesh != null).ToList();
            if (renderers.Count == 0) continue;
            // In the piece's own frame, before its turn and scale, as the box collider takes it.
            var toPiece = piece.WorldToLocal;
            Bounds InPiece(MeshRenderer r) => r.Mesh!.Bounds.Transform(r.SceneObject.LocalToWorld * toPiece);
            var bounds = InPiece(renderers[0]);
            foreach (var r in renderers) bounds = bounds.Encapsulate(InPiece(r));
            float reach = piece.InverseTransformPoint(piece.Position + Vector3.UnitY * FurnitureReach).Y;
            var tall = reach > bounds.Max.Y ? bounds.Encapsulate(new Vector3(bounds.Center.X, reach, bounds.Center.Z)) : bounds;
            var box = piece.AddComponent<BoxCollider>();
            if (kind.Loose)
            {
                box.Center = bounds.Center;
                box.Size = bounds.Size;
                piece.Layer = SiteLayers.Movable;
                box.IsTrigger = true;
                // Beside the pick box, on the piece: it goes where the piece is carried.
                var solid = piece.AddComponent<BoxCollider>();
                solid.Center = tall.Center;
                solid.Size = tall.Size;
                solid.Enabled = false;
                eyeLevel.Add(solid);
            }
            else
            {
                // Built-ins stop the walk like walls; on the layer that casts ignore, so they are
                // never taken for a ceiling or picked on the plan.
                box.Center = tall.Center;
                box.Size = tall.Size;
                piece.Layer = Layers.IgnoreRaycast;
            }
        }
        return eyeLevel;
    }

    private static IEnumerable<SceneObject> BuiltIn(GeneratedBuilding building) => building.Furniture.Where(p => !p.Kind.Loose).Select(p => p.Object);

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
        // Lifted off while a floor is framed, so the top floor opens like the others.
        animator.roof = building.Roof;

        var organizer = building.FurnitureContainer.AddComponent<FurnitureOrganizer>();
        organizer.sceneInterface = registry;
        var setup = building.FurnitureContainer.AddComponent<FurnitureSetup>();
        setup.organizer = organizer;
        setup.settingsManager = settings;

        building.Root.AddComponent<DoorCensus>();

        registry.floorAnimator = animator;
        registry.furnitureOrganizer = organizer;
        // Built-in furniture, the door leaves and the roof are passed through in step detection, like
        // the walls; the loose pieces' eye-level boxes are the walk's to switch (FurnitureAtEyeLevel).
        registry.wallCollidersParents = building.WallRoots.Append(building.Roof).Concat(BuiltIn(building)).Concat(building.Doors.Select(d => d.Object)).ToArray();
        registry.Container = building.Root;
        return (animator, organizer);
    }
}
