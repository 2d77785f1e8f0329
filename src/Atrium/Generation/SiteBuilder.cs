using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation.Lighting;

namespace Atrium.Generation;

/// <summary>The site around the building: grass, streets with pavements, trees, a fountain basin, hills far away.</summary>
internal sealed class SiteBuilder
{
    /// <summary>The ground lies a little below the lowest floor, so the entrance is a step up.</summary>
    public const float GroundTop = -0.15f;

    /// <summary>The side of the fields around the site, past the farthest hill.</summary>
    public const float FieldsSize = 1000f;

    /// <summary>The fields lie a little below the site's grass, which hides their seam.</summary>
    public const float FieldsTop = GroundTop - 0.03f;

    /// <summary>No camera goes under the ground, so what lies on it needs no bottom.</summary>
    private const BoxFaces OnTheGround = BoxFaces.All & ~BoxFaces.Bottom;

    private readonly PieceBuilder _p;
    private readonly BuildingMaterials _m;
    private readonly BuildingDescription _d;

    public SiteBuilder(PieceBuilder pieces, BuildingMaterials materials, BuildingDescription description)
    {
        _p = pieces;
        _m = materials;
        _d = description;
        Root = pieces.Group("Site", null);
        Terrain = pieces.Group("Terrain", Root);
        Streets = pieces.Group("Streets", Root);
        Plantings = pieces.Group("Trees", Root);
        Shades = pieces.Group("Tree shades", Root);
        Panorama = pieces.Group("Panorama", Root);
    }

    public SceneObject Root { get; }
    public SceneObject Terrain { get; }
    public SceneObject Streets { get; }

    /// <summary>The trees and the fountain, each a group of its own.</summary>
    public SceneObject Plantings { get; }

    /// <summary>The shade each tree casts on the grass, all in one group.</summary>
    public SceneObject Shades { get; }

    public SceneObject Panorama { get; }

    /// <summary>The streets' and pavements' surfaces, each with its box collider on the street layer.</summary>
    public List<SceneObject> StreetSurfaces { get; } = new();

    public void Build()
    {
        var s = _d.Site;
        var ground = _p.Box("Grass", Terrain, new Vector3(0, GroundTop - 0.5f, 0), new Vector3(s.Width, 1f, s.Depth), _m.Grass, collider: true, faces: OnTheGround);
        ground.Layer = SiteLayers.Terrain;
        Terrain.Layer = SiteLayers.Terrain;

        foreach (var street in s.Streets) BuildStreet(street);
        BuildForecourt();
        var trees = new TreeBuilder(_p, _m);
        foreach (var tree in s.Trees) trees.Build(Plantings, Shades, tree, GroundTop);
        if (s.Fountain is { } f) new FountainBuilder(_p, _m).Build(Plantings, new Vector3(f.X, GroundTop, f.Y));
        BuildHills();
        // Fields beyond the site reach under the hills, so that seen from high up (the flight to
        // the map) the hills do not float over the sky at the edge of the site's grass.
        _p.Box("Fields", Panorama, new Vector3(0, FieldsTop - 0.5f, 0), new Vector3(FieldsSize, 1f, FieldsSize), _m.Grass, faces: OnTheGround);
    }

    private void BuildStreet(StreetDescription street)
    {
        var from = new Vector3(street.From.X, 0, street.From.Y);
        var to = new Vector3(street.To.X, 0, street.To.Y);
        var dir = Vector3.Normalize(to - from);
        float length = Vector3.Distance(from, to);
        var rotation = Rotations.LookRotation(dir, Vector3.UnitY);
        var middle = (from + to) / 2;
        // Its collider is where the map's street jump lands.
        var asphalt = _p.Box("Street", Streets, middle + new Vector3(0, GroundTop + 0.01f, 0), new Vector3(street.Width, 0.04f, length), _m.Asphalt, collider: true, faces: OnTheGround);
        asphalt.LocalRotation = rotation;
        asphalt.Layer = SiteLayers.Street;
        StreetSurfaces.Add(asphalt);
        if (street.Pavement <= 0) return;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        foreach (float sign in new[] { -1f, 1f })
        {
            var centre = middle + right * sign * (street.Width / 2 + street.Pavement / 2) + new Vector3(0, GroundTop + 0.06f, 0);
            var pavement = _p.Box("Pavement", Streets, centre, new Vector3(street.Pavement, 0.12f, length), _m.Pavement, collider: true, faces: OnTheGround);
            pavement.LocalRotation = rotation;
            pavement.Layer = SiteLayers.Street;
            StreetSurfaces.Add(pavement);
        }
    }

    /// <summary>A paved apron around the building and a path from the entrance.</summary>
    private void BuildForecourt()
    {
        var origin = new Vector3(_d.Position.X, 0, _d.Position.Y);
        _p.BoxBetween("Apron", Streets, origin + new Vector3(-1.2f, GroundTop, -1.2f), origin + new Vector3(_d.Width + 1.2f, GroundTop + 0.03f, _d.Depth + 1.2f), _m.Pavement, faces: OnTheGround);
        if (_d.Entrance is not { } e) return;
        var f = new FacadeFrame(e.Side, _d.Width, _d.Depth);
        _p.BoxBetween("Path", Streets, origin + f.At(e.Offset - 1.2f, 0, GroundTop), origin + f.At(e.Offset + 1.2f, 14f, GroundTop + 0.03f), _m.Pavement, faces: OnTheGround);
        _p.BoxBetween("Entrance step", Streets, origin + f.At(e.Offset - 1.4f, 0, GroundTop), origin + f.At(e.Offset + 1.4f, 1.4f, 0f), _m.Stone, faces: OnTheGround);
    }

    /// <summary>Low hills around the horizon, so the fog has something to swallow.</summary>
    private void BuildHills()
    {
        const float centre = -14f, flattening = 0.7f;
        var random = new Random(11);
        for (int i = 0; i < 14; i++)
        {
            float angle = i / 14f * MathF.Tau;
            float distance = 260f + (float)random.NextDouble() * 60f;
            // Sunk spheres: only the rings that rise out of the fields are made.
            var hill = _p.Mesh("Hill", Panorama, new Vector3(MathF.Sin(angle) * distance, centre, MathF.Cos(angle) * distance),
                Primitives.Dome(45f + (float)random.NextDouble() * 20f, 14, 8, (FieldsTop - centre) / flattening), _m.Hills);
            hill.LocalScale = new Vector3(1.6f, flattening, 1.2f);
            hill.LocalRotation = Rotations.FromEuler(0, angle * Rotations.Rad2Deg, 0);
        }
    }
}
