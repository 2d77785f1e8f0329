using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.Rendering.Occlusion;
using Atrium.Generation.Lighting;
using Atrium.Models;

namespace Atrium.Generation;

/// <summary>
/// Turns a building description into scene objects: one parent per floor with its slabs, walls,
/// windows, doors, balconies and stairs; the furniture under one container; the site around.
/// Static geometry is grouped per floor, for the scene to combine; nothing moves or acts yet.
/// </summary>
public static class BuildingGenerator
{
    public const string STAIRWAY_TAG = "Stairway";
    public const string FURNITURE_TAG = "object";

    /// <summary>Where a piece's meshes are in the world, or null when it has none.</summary>
    private static Bounds? BoundsOf(SceneObject piece)
    {
        Bounds? all = null;
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Mesh is { VertexCount: > 0 }) all = all is { } a ? a.Encapsulate(r.WorldBounds) : r.WorldBounds;
        return all;
    }

    /// <summary>The building; its light is baked apart (see <see cref="Lighting.BuildingLight"/>).</summary>
    /// <param name="progress">Told the share done (0 to 1) after each floor and after the site.</param>
    /// <param name="models">The description's models, read beforehand; read here when not given.</param>
    /// <param name="sun">The sun its light is baked from; by default the sun at <see cref="Sunlight.DefaultLatitude"/> for the site's orientation.</param>
    public static GeneratedBuilding Generate(Scene scene, BuildingDescription description, BuildingMaterials? materials = null, Action<float>? progress = null,
        ModelLibrary? models = null, Sunlight? sun = null) =>
        Generate(scene, description, materials, leaveOutCoveredFaces: true, progress, models, sun);

    /// <param name="leaveOutCoveredFaces">False makes every face of every box, to compare the picture with.</param>
    internal static GeneratedBuilding Generate(Scene scene, BuildingDescription description, BuildingMaterials? materials, bool leaveOutCoveredFaces,
        Action<float>? progress = null, ModelLibrary? models = null, Sunlight? sun = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(description);
        materials ??= new BuildingMaterials();
        var placer = new ModelPlacer(scene, models ?? ModelLibrary.Load(description));
        var pieces = new PieceBuilder(scene, leaveOutCoveredFaces);
        var d = description;

        var root = scene.CreateObject(d.Name);
        root.Position = new Vector3(d.Position.X, 0, d.Position.Y);
        var floorsRoot = scene.CreateObject("Floors", root);
        var furniture = scene.CreateObject("Furniture", root);
        var furnitureBuilder = new FurnitureBuilder(pieces, materials);

        int n = d.Floors.Count;
        var floors = new SceneObject[n];
        var wallRoots = new SceneObject[n];
        var spaces = new CellSpace[n];
        var doors = new List<DoorLeaf>();
        var stairways = new List<SceneObject>();
        var placed = new List<FurniturePiece>();
        for (int i = 0; i < n; i++)
        {
            var floor = new FloorBuilder(pieces, materials, d, i, floorsRoot);
            floor.Build();
            floors[i] = floor.Floor;
            wallRoots[i] = floor.Structure;
            doors.AddRange(floor.Doors);
            stairways.AddRange(floor.Stairways);

            float e = d.Floors[i].Elevation;
            int before = placed.Count;
            foreach (var (apartment, plan) in d.ApartmentsOn(i))
                foreach (var piece in plan.Furniture)
                {
                    string where = $"{apartment} {d.Floors[i].Name}";
                    placed.Add(piece.Model != null
                        ? placer.Furniture(piece, furniture, e, where)
                        : furnitureBuilder.Build(piece, furniture, new Vector3(piece.At.X, e, piece.At.Y), where));
                }
            spaces[i] = floor.MakeSpace(placed.Skip(before).Select(p => BoundsOf(p.Object)).OfType<Bounds>());
            progress?.Invoke((i + 1f) / (n + 1f));
        }

        var roof = new RoofBuilder(pieces, materials, d, floorsRoot);
        roof.Build();

        SceneObject? siteModels = null;
        foreach (var part in d.Models)
        {
            if (part.Floor is { } f)
                placer.Part(part, floors[f].Find("Models") ?? scene.CreateObject("Models", floors[f]), d.Floors[f].Elevation);
            else
                placer.Part(part, siteModels ??= scene.CreateObject("Models", root), 0f);
        }

        var site = new SiteBuilder(pieces, materials, d);
        site.Build();
        progress?.Invoke(1f);

        return new GeneratedBuilding
        {
            Description = d,
            Root = root,
            Floors = floors,
            Spaces = spaces.Append(roof.Space!).ToArray(),
            FloorNames = d.Floors.Select(f => f.Name).ToArray(),
            FloorElevations = d.Floors.Select(f => f.Elevation).ToArray(),
            FurnitureContainer = furniture,
            Furniture = placed,
            Doors = doors,
            Stairways = stairways,
            WallRoots = wallRoots,
            Roof = roof.Roof,
            // Each tree its own group, so that each draws its coarse meshes from its own distance.
            StaticGroups = wallRoots.Concat(new[] { roof.Roof, site.Streets }).Concat(site.Plantings.Children).Concat(new[] { site.Shades, site.Panorama }).ToArray(),
            Site = site.Root,
            Terrain = site.Terrain,
            Streets = site.StreetSurfaces,
            Panorama = site.Panorama,
            Sunlight = sun ?? Sunlight.At(Sunlight.DefaultLatitude, d.Site.Orientation),
        };
    }
}
