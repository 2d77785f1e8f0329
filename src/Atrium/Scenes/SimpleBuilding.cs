/*
 * Builds a simple building and its surroundings out of primitive meshes, in metres, with the
 * ground at y = 0 and the street side towards negative z. Build runs the four steps in order and
 * returns the finished builder, whose Site, Building and Panorama are three separate root objects.
 * Everything drawn passes through Visual, and Solid adds a layer and a box collider on top of
 * that. The materials are shared by all parts that use them, so changing one recolours them all.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;

namespace Atrium.Scenes;

/// <summary>
/// A first building and its site, standing in until the building generator builds the real
/// one from its description: terrain, a street grid, the outer shell with windows and a roof,
/// trees, and the scenery around the site.
/// </summary>
public sealed class SimpleBuilding
{
    public const float FloorHeight = 3f;
    public const int FloorCount = 6;
    /// <summary>
    /// Width, height and depth: 32 by 18 by 14, the height being 6 floors of 3 m. Shell, windows
    /// and roof are all laid out from it, while streets, paths and trees have fixed positions and
    /// do not follow.
    /// </summary>
    public static readonly Vector3 Footprint = new(32f, FloorHeight * FloorCount, 14f);

    private readonly Scene _scene;
    private readonly Material _grass = new("Grass", new Color(0.42f, 0.58f, 0.30f));
    private readonly Material _asphalt = new("Asphalt", new Color(0.30f, 0.31f, 0.33f));
    private readonly Material _pavement = new("Pavement", new Color(0.72f, 0.70f, 0.66f));
    private readonly Material _facade = new("Facade", new Color(0.93f, 0.91f, 0.86f));
    private readonly Material _band = new("FloorBand", new Color(0.55f, 0.52f, 0.50f));
    private readonly Material _glass = new("Glass", new Color(0.28f, 0.42f, 0.55f));
    private readonly Material _roof = new("Roof", new Color(0.36f, 0.33f, 0.32f));
    private readonly Material _bark = new("Bark", new Color(0.40f, 0.29f, 0.20f));
    private readonly Material _leaves = new("Leaves", new Color(0.25f, 0.47f, 0.22f));
    private readonly Material _hills = new("Hills", new Color(0.46f, 0.56f, 0.44f));

    private SimpleBuilding(Scene scene)
    {
        _scene = scene;
        // A faint bluish light of their own keeps the panes from going black in shade.
        _glass.Emission = new Color(0.05f, 0.07f, 0.09f);
    }

    /// <summary>
    /// These three are null until their build step has run; the private constructor makes Build the
    /// only way to get an instance, so callers see them filled.
    /// </summary>
    public SceneObject Site { get; private set; } = null!;
    public SceneObject Building { get; private set; } = null!;
    public SceneObject Panorama { get; private set; } = null!;

    public static SimpleBuilding Build(Scene scene)
    {
        var builder = new SimpleBuilding(scene);
        builder.BuildSite();
        builder.BuildShell();
        // Must come after BuildSite, because the trees are hung under Site.
        builder.BuildTrees();
        builder.BuildPanorama();
        return builder;
    }

    private void BuildSite()
    {
        Site = _scene.CreateObject("Site");
        // One metre thick and centred at -0.5, so its top is exactly y = 0. ShiftSetup names the
        // Terrain layer in its raycast mask and leaves it out of its obstacle mask, so another
        // layer here would change how the quick shift treats the ground.
        var terrain = Solid("Terrain", Site, new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), _grass, SiteLayers.Terrain);
        terrain.IsStatic = true;

        var streets = _scene.CreateObject("Streets", Site);
        // A grid of streets around the block, with pavements along the building's side.
        foreach (float x in new[] { -60f, 60f })
            Solid("StreetNS", streets, new Vector3(x, -0.01f, 0f), new Vector3(9f, 0.04f, 400f), _asphalt, SiteLayers.Street);
        // These tops lie at 0.015 and those of the crossing streets at 0.01, both above the grass.
        // The 5 mm between them keep the surfaces from flickering where they cross.
        foreach (float z in new[] { -55f, 55f })
            Solid("StreetEW", streets, new Vector3(0f, -0.005f, z), new Vector3(400f, 0.04f, 9f), _asphalt, SiteLayers.Street);
        // Pavements are drawn just above the grass; the terrain carries the viewer there.
        Visual("Pavement", streets, new Vector3(0f, 0.01f, -13f), new Vector3(44f, 0.02f, 4f), _pavement);
        // Runs from z = -51 to -15: it overlaps the street's edge at -50.5 by half a metre and
        // ends where the pavement begins.
        Visual("Path", streets, new Vector3(0f, 0.01f, -33f), new Vector3(3f, 0.02f, 36f), _pavement);
    }

    private void BuildShell()
    {
        Building = _scene.CreateObject("Building");
        var size = Footprint;
        var shell = Solid("Shell", Building, new Vector3(0f, size.Y / 2f, 0f), size, _facade, Layers.Default);
        shell.IsStatic = true;

        var facade = _scene.CreateObject("Windows", Building);
        for (int floor = 0; floor < FloorCount; floor++)
        {
            float y = floor * FloorHeight;
            // A box through the whole shell, of which only the rim shows, 0.15 m out from each
            // wall.
            Visual("FloorBand", facade, new Vector3(0f, y + 0.15f, 0f), new Vector3(size.X + 0.3f, 0.3f, size.Z + 0.3f), _band);
            float sill = y + 0.95f;
            // Gives 8 windows per long side, from x = -13.5 to 10.3; the next, at 13.7, is past
            // the limit of 13.6. The loop over z gives 3 per end wall, at -4.5, -1.3 and 1.9.
            for (float x = -size.X / 2f + 2.5f; x <= size.X / 2f - 2.4f; x += 3.4f)
            {
                // The pane's back is flush with the wall and its face stands 0.06 m out, so the
                // two never share a visible plane.
                Visual("Window", facade, new Vector3(x, sill + 0.8f, -size.Z / 2f - 0.03f), new Vector3(1.6f, 1.6f, 0.06f), _glass);
                Visual("Window", facade, new Vector3(x, sill + 0.8f, size.Z / 2f + 0.03f), new Vector3(1.6f, 1.6f, 0.06f), _glass);
            }
            for (float z = -size.Z / 2f + 2.5f; z <= size.Z / 2f - 2.4f; z += 3.2f)
            {
                Visual("Window", facade, new Vector3(-size.X / 2f - 0.03f, sill + 0.8f, z), new Vector3(0.06f, 1.6f, 1.6f), _glass);
                Visual("Window", facade, new Vector3(size.X / 2f + 0.03f, sill + 0.8f, z), new Vector3(0.06f, 1.6f, 1.6f), _glass);
            }
        }
        // The entrance: a glazed door under a canopy in the middle of the street side.
        Visual("Entrance", facade, new Vector3(0f, 1.2f, -size.Z / 2f - 0.04f), new Vector3(2.4f, 2.4f, 0.08f), _glass);
        // Spans 2.65 to 2.85 m in height, between the ground floor's window tops at 2.55 and the
        // next floor band at 3.
        Visual("Canopy", facade, new Vector3(0f, 2.75f, -size.Z / 2f - 1f), new Vector3(4f, 0.2f, 2f), _band);

        var roof = _scene.CreateObject("Roof", Building);
        Solid("RoofSlab", roof, new Vector3(0f, size.Y + 0.15f, 0f), new Vector3(size.X + 0.6f, 0.3f, size.Z + 0.6f), _roof, Layers.Default);
        Solid("Parapet", roof, new Vector3(0f, size.Y + 0.6f, -size.Z / 2f - 0.15f), new Vector3(size.X + 0.6f, 0.6f, 0.3f), _band, Layers.Default);
        Solid("Parapet", roof, new Vector3(0f, size.Y + 0.6f, size.Z / 2f + 0.15f), new Vector3(size.X + 0.6f, 0.6f, 0.3f), _band, Layers.Default);
        // The end parapets are only as long as the shell is deep, so they fit between the two long
        // ones without overlapping at the corners. All four stand on the slab's top, 0.3 m above
        // the shell.
        Solid("Parapet", roof, new Vector3(-size.X / 2f - 0.15f, size.Y + 0.6f, 0f), new Vector3(0.3f, 0.6f, size.Z), _band, Layers.Default);
        Solid("Parapet", roof, new Vector3(size.X / 2f + 0.15f, size.Y + 0.6f, 0f), new Vector3(0.3f, 0.6f, size.Z), _band, Layers.Default);
        // Its base lies 0.1 m inside the roof slab, so no gap shows under it.
        Solid("StairHouse", roof, new Vector3(6f, size.Y + 1.6f, 1f), new Vector3(5f, 2.8f, 4f), _facade, Layers.Default);
    }

    private void BuildTrees()
    {
        var trees = _scene.CreateObject("Trees", Site);
        // The fixed seed gives the same trees on every run. The group's z offsets are drawn first
        // and the heights after them, so an extra draw or tree shifts the values of those that
        // follow.
        var random = new Random(7);
        var spots = new List<Vector3>();
        // An alley along the path to the entrance, a row along the street and a group behind the building.
        for (int i = 0; i < 4; i++)
        {
            spots.Add(new Vector3(-7f, 0f, -44f + i * 8f));
            spots.Add(new Vector3(7f, 0f, -44f + i * 8f));
        }
        for (int i = 0; i < 6; i++) spots.Add(new Vector3(-45f + i * 18f, 0f, -62f));
        for (int i = 0; i < 6; i++) spots.Add(new Vector3(-24f + i * 9.5f, 0f, 24f + (float)random.NextDouble() * 8f));
        foreach (var at in spots)
        {
            float height = 5f + (float)random.NextDouble() * 3f;
            var tree = _scene.CreateObject("Tree", trees);
            tree.LocalPosition = at;
            tree.IsStatic = true;
            // Both parts scale with the height: for a 5 m tree the trunk ends at 3 m and the crown
            // is centred at 3.5 m.
            Visual("Trunk", tree, new Vector3(0f, height * 0.3f, 0f), Primitives.Cylinder(0.175f, height * 0.6f, 10), _bark);
            Visual("Crown", tree, new Vector3(0f, height * 0.7f, 0f), Primitives.Sphere(height * 0.28f, 14, 9), _leaves);
        }
    }

    private void BuildPanorama()
    {
        Panorama = _scene.CreateObject("Panorama");
        var random = new Random(11);
        for (int i = 0; i < 14; i++)
        {
            // Spreads the 14 hills evenly over a full circle, in radians from the z axis; i = 7
            // lands straight behind the street side, at negative z.
            float angle = i / 14f * MathF.Tau;
            float distance = 260f + (float)random.NextDouble() * 60f;
            // At 260 to 320 m the centres lie beyond the terrain's sides, which are 200 m out, and
            // 14 m under the ground, so only the hilltops rise into view.
            var hill = Visual("Hill", Panorama, new Vector3(MathF.Sin(angle) * distance, -14f, MathF.Cos(angle) * distance),
                Primitives.Sphere(45f + (float)random.NextDouble() * 20f, 20, 12), _hills);
            hill.LocalScale = new Vector3(1.6f, 0.7f, 1.2f);
            hill.LocalRotation = Rotations.Heading(angle * Rotations.Rad2Deg);
        }
    }

    /// <summary>A box (or the given mesh) of that size with a collider on the given layer.</summary>
    private SceneObject Solid(string name, SceneObject parent, Vector3 centre, Vector3 size, Material material, int layer, Mesh? mesh = null)
    {
        var obj = Visual(name, parent, centre, mesh ?? Primitives.Box(size), material);
        obj.Layer = layer;
        // The collider is a box even when another mesh is given. Parts made with Visual alone,
        // such as windows, pavements, trees and hills, get none here.
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    private SceneObject Visual(string name, SceneObject parent, Vector3 centre, Vector3 size, Material material) =>
        Visual(name, parent, centre, Primitives.Box(size), material);

    private SceneObject Visual(string name, SceneObject parent, Vector3 centre, Mesh mesh, Material material)
    {
        var obj = _scene.CreateObject(name, parent);
        obj.LocalPosition = centre;
        obj.IsStatic = true;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }
}
