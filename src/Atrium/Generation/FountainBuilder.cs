using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation.Shapes;

namespace Atrium.Generation;

/// <summary>
/// A round fountain: a stone basin whose low wall has a rim to sit on, water standing in it a
/// hand below the rim over a darker, wet floor, and a column in the middle carrying a bowl
/// with water of its own. The jets are the scene's to add (around the ring, over the water).
/// </summary>
internal sealed class FountainBuilder
{
    public const string FOUNTAIN_NAME = "Fountain";

    /// <summary>The basin's outer radius and the height of its wall's top above its foot.</summary>
    public const float Radius = 3f, WallTop = 0.5f;

    /// <summary>How thick the basin's wall is, and how far its water lies below the rim.</summary>
    public const float Wall = 0.25f, WaterBelowRim = 0.1f;

    private const float FloorHeight = 0.08f;
    private const int Sides = 40;

    private readonly PieceBuilder _p;
    private readonly BuildingMaterials _m;

    public FountainBuilder(PieceBuilder pieces, BuildingMaterials materials)
    {
        _p = pieces;
        _m = materials;
    }

    /// <summary>The height of the basin's water above the fountain's foot.</summary>
    public static float WaterLevel => WallTop - WaterBelowRim;

    /// <summary>A fountain standing at <paramref name="at"/> (its foot) under <paramref name="parent"/>.</summary>
    public SceneObject Build(SceneObject? parent, Vector3 at)
    {
        var fountain = _p.Group(FOUNTAIN_NAME, parent);
        fountain.LocalPosition = at;

        const float inner = Radius - Wall;
        var outside = Tube.Make(Radius, Radius, WallTop, Sides, topCap: false);
        var wall = new MeshBuilder();
        Tube.Ring(wall, inner, Radius, WallTop, Sides);
        Tube.Inside(wall, inner, FloorHeight, WallTop, Sides);
        var basin = MeshShaping.Joined("Basin", (outside, Matrix4x4.Identity), (wall.ToMesh(), Matrix4x4.Identity));
        // Nothing walks through the basin.
        var collider = _p.Mesh("Basin", fountain, Vector3.Zero, basin, _m.Stone).AddComponent<BoxCollider>();
        collider.Size = new Vector3(2 * Radius, WallTop, 2 * Radius);
        collider.Center = new Vector3(0, WallTop / 2, 0);

        var floor = new MeshBuilder();
        Tube.Disc(floor, inner, FloorHeight, Sides, up: true);
        _p.Mesh("Basin floor", fountain, Vector3.Zero, floor.ToMesh("Basin floor"), _m.WetStone);
        _p.Mesh("Water", fountain, Vector3.Zero, Water(inner - 0.005f, WaterLevel), _m.Water);

        // The column and its bowl, which holds water too.
        const float columnTop = 1.3f, bowlRadius = 0.8f, bowlDepth = 0.15f;
        _p.Mesh("Column", fountain, Vector3.Zero, Tube.Make(0.3f, 0.22f, columnTop, 16, topCap: false), _m.Stone);
        var bowl = new MeshBuilder();
        Tube.Ring(bowl, bowlRadius - 0.06f, bowlRadius, columnTop + bowlDepth, 24);
        Tube.Inside(bowl, bowlRadius - 0.06f, columnTop + 0.04f, columnTop + bowlDepth, 24);
        Tube.Disc(bowl, bowlRadius - 0.06f, columnTop + 0.04f, 24, up: true);
        var bowlMesh = MeshShaping.Joined("Bowl", (Tube.Make(0.35f, bowlRadius, bowlDepth, 24, topCap: false, bottomCap: true), Matrix4x4.CreateTranslation(0, columnTop, 0)), (bowl.ToMesh(), Matrix4x4.Identity));
        _p.Mesh("Bowl", fountain, Vector3.Zero, bowlMesh, _m.Stone);
        _p.Mesh("Bowl water", fountain, Vector3.Zero, Water(bowlRadius - 0.065f, columnTop + bowlDepth - 0.03f), _m.Water);
        return fountain;
    }

    /// <summary>
    /// A still water surface: a disc whose colour lightens towards its edge, where one looks at
    /// it more slantingly and it mirrors more of the sky.
    /// </summary>
    private static Mesh Water(float radius, float height)
    {
        var b = new MeshBuilder();
        const int rings = 3;
        var previous = new int[Sides];
        int centre = -1;
        for (int ring = 1; ring <= rings; ring++)
        {
            float r = radius * ring / rings;
            float light = 0.82f + 0.18f * ring / rings;
            b.VertexColor = new Color(light, light, light, 0.85f + 0.15f * ring / rings);
            var current = new int[Sides];
            for (int i = 0; i < Sides; i++)
            {
                float a = (float)i / Sides * MathF.Tau;
                current[i] = b.AddVertex(new Vector3(MathF.Sin(a) * r, height, MathF.Cos(a) * r), Vector3.UnitY, new Vector2(0.5f + MathF.Sin(a) * 0.5f * r / radius, 0.5f + MathF.Cos(a) * 0.5f * r / radius));
            }
            // The centre after the first ring (see Tube.Disc).
            if (ring == 1)
            {
                b.VertexColor = new Color(0.82f, 0.82f, 0.82f, 0.85f);
                centre = b.AddVertex(new Vector3(0, height, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f));
            }
            for (int i = 0; i < Sides; i++)
            {
                int j = (i + 1) % Sides;
                if (ring == 1) b.AddTriangle(centre, current[i], current[j]);
                else
                {
                    b.AddTriangle(previous[i], current[i], current[j]);
                    b.AddTriangle(previous[i], current[j], previous[j]);
                }
            }
            previous = current;
        }
        return b.ToMesh("Water");
    }
}
