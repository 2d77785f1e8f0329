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
        Panorama = pieces.Group("Panorama", Root);
    }

    public SceneObject Root { get; }
    public SceneObject Terrain { get; }
    public SceneObject Streets { get; }
    public SceneObject Plantings { get; }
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
        foreach (var tree in s.Trees) BuildTree(tree);
        if (s.Fountain is { } f) BuildFountain(f);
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

    private void BuildTree(Vector2 at)
    {
        float h = 5.5f + (MathF.Abs(MathF.Sin(at.X * 12.9898f + at.Y * 78.233f)) * 2.5f);
        var tree = _p.Group("Tree", Plantings);
        tree.LocalPosition = new Vector3(at.X, GroundTop, at.Y);
        var trunk = _p.Mesh("Trunk", tree, new Vector3(0, h * 0.3f, 0), Primitives.Cylinder(0.16f, h * 0.6f, 8, topCap: true, bottomCap: false), _m.Bark);
        var collider = trunk.AddComponent<CapsuleCollider>();
        collider.Radius = 0.2f;
        collider.Height = h * 0.6f;
        var lower = new Vector3(0, h * 0.68f, 0);
        var upper = new Vector3(h * 0.1f, h * 0.82f, -h * 0.05f);
        Mesh lowerBall = Primitives.Sphere(h * 0.26f, 12, 8), upperBall = Primitives.Sphere(h * 0.18f, 10, 7);
        _p.Mesh("Crown", tree, lower, ShapeOverlap.WithoutFacesInside(lowerBall, lower, upperBall, upper), _m.Leaves);
        _p.Mesh("Crown", tree, upper, ShapeOverlap.WithoutFacesInside(upperBall, upper, lowerBall, lower), _m.Leaves);
        var shadow = _p.Group("Contact shadow", tree);
        shadow.AddComponent<MeshFilter>().Mesh = ContactShadow.UnderDisc(h * 0.3f, 0f);
        shadow.AddComponent<MeshRenderer>().Material = _m.ContactShadow;
    }

    private void BuildFountain(Vector2 at)
    {
        var fountain = _p.Group("Fountain", Plantings);
        fountain.LocalPosition = new Vector3(at.X, GroundTop, at.Y);
        // The water's and the column's feet stand in the basin.
        _p.Mesh("Basin", fountain, new Vector3(0, 0.25f, 0), Primitives.Cylinder(3f, 0.5f, 32, topCap: true, bottomCap: false), _m.Stone).AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 6f);
        _p.Mesh("Water", fountain, new Vector3(0, 0.28f, 0), Primitives.Cylinder(2.75f, 0.5f, 32, topCap: true, bottomCap: false), _m.Water);
        _p.Mesh("Column", fountain, new Vector3(0, 0.7f, 0), Primitives.Cylinder(0.25f, 1.4f, 16, topCap: true, bottomCap: false), _m.Stone);
        _p.Mesh("Bowl", fountain, new Vector3(0, 1.4f, 0), Primitives.Cylinder(0.8f, 0.15f, 24), _m.Stone);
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
