using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering.Occlusion;

namespace Atrium.Generation;

/// <summary>What <see cref="BuildingGenerator.Generate"/> made: geometry, colliders and trigger volumes, and no behaviour yet.</summary>
public sealed class GeneratedBuilding
{
    public required BuildingDescription Description { get; init; }

    /// <summary>The building's root; its floors sit under it.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>One parent per floor, lowest first; each one's first child stands at the floor's centre and elevation.</summary>
    public required SceneObject[] Floors { get; init; }

    /// <summary>
    /// Each floor's rooms as cells closed by its structure, lowest first, and last the roof's solids:
    /// each stands on the one before it (the renderer leaves out what lies in rooms no camera sees into).
    /// </summary>
    public required IReadOnlyList<CellSpace> Spaces { get; init; }

    public required string[] FloorNames { get; init; }
    public required float[] FloorElevations { get; init; }

    /// <summary>The container of every furniture piece (tagged "object"), for the furniture organizer.</summary>
    public required SceneObject FurnitureContainer { get; init; }

    /// <summary>Every furniture piece with its kind, as the description placed them.</summary>
    public required IReadOnlyList<FurniturePiece> Furniture { get; init; }

    /// <summary>Every door leaf, closed, floor by floor.</summary>
    public required IReadOnlyList<DoorLeaf> Doors { get; init; }

    /// <summary>The "Stairway" trigger volumes, one at the top of each flight down.</summary>
    public required IReadOnlyList<SceneObject> Stairways { get; init; }

    /// <summary>Roots of the walls, slabs and balconies with their colliders (the walk may switch them off).</summary>
    public required SceneObject[] WallRoots { get; init; }

    /// <summary>The roof over the top floor (slab, parapet, stair house, with their colliders), beside the floors so that it can be lifted off.</summary>
    public required SceneObject Roof { get; init; }

    /// <summary>
    /// The groups whose parts never move against each other, lowest floor first: each floor's
    /// structure (the floor moves as one), the roof, then the site's streets, each tree and the
    /// fountain, the trees' shades and the scenery.
    /// </summary>
    public required IReadOnlyList<SceneObject> StaticGroups { get; init; }

    /// <summary>The site: ground, streets, trees, fountain.</summary>
    public required SceneObject Site { get; init; }

    /// <summary>The walkable ground (grass) of the site, with its collider.</summary>
    public required SceneObject Terrain { get; init; }

    /// <summary>The scenery far around the site (hidden while the camera picture is shown).</summary>
    public required SceneObject Panorama { get; init; }

    /// <summary>The sun and sky the building's light is baked from; the scene's sun shines from the same place.</summary>
    public required Atrium.Generation.Lighting.Sunlight Sunlight { get; init; }

    /// <summary>The streets' and pavements' surfaces, each with its box collider on the street layer.</summary>
    public required IReadOnlyList<SceneObject> Streets { get; init; }
}
