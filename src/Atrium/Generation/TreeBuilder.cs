using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation.Lighting;
using Atrium.Generation.Shapes;

namespace Atrium.Generation;

/// <summary>
/// A broadleaf tree: a trunk that flares at its foot, branches forking off it into a crown of
/// many clumps of leaves, each clump a shade of its own (the crown one mesh, the branches another). Its height and the lie of its clumps
/// follow from where it stands, so the same site grows the same trees. From far off the clumps
/// are coarser and the branches, hidden in the crown or a pixel wide, are left out.
/// </summary>
internal sealed class TreeBuilder
{
    /// <summary>From how far a tree draws its coarse meshes: as for furniture, where the baked shade stops.</summary>
    public const float SimpleBeyond = BuildingLight.PlainBeyond;

    public const string CROWN_NAME = "Crown", BRANCHES_NAME = "Branches";

    private readonly PieceBuilder _p;
    private readonly BuildingMaterials _m;

    public TreeBuilder(PieceBuilder pieces, BuildingMaterials materials)
    {
        _p = pieces;
        _m = materials;
    }

    /// <summary>The tree's height at a place: 5.5 to 8 m.</summary>
    public static float HeightAt(Vector2 at) => 5.5f + MathF.Abs(MathF.Sin(at.X * 12.9898f + at.Y * 78.233f)) * 2.5f;

    /// <summary>
    /// Grows a tree standing at <paramref name="at"/> on the ground at <paramref name="ground"/>,
    /// and the shade it casts under <paramref name="shades"/>.
    /// </summary>
    public SceneObject Build(SceneObject parent, SceneObject shades, Vector2 at, float ground)
    {
        float h = HeightAt(at);
        var random = new Random(unchecked((int)MathF.Round(at.X * 10f) * 7919 + (int)MathF.Round(at.Y * 10f) * 104729));
        var tree = _p.Group("Tree", parent);
        tree.LocalPosition = new Vector3(at.X, ground, at.Y);

        // The trunk stands from the ground to the middle of the crown; its collider is the walk's.
        float trunkLength = h * 0.6f;
        var trunk = Part("Trunk", tree, Vector3.Zero, Trunk(h, trunkLength, 9), Trunk(h, trunkLength, 5), _m.Bark);
        var collider = trunk.AddComponent<CapsuleCollider>();
        collider.Radius = 0.2f;
        collider.Height = h * 0.6f;
        collider.Center = new Vector3(0, h * 0.3f, 0);

        var centre = new Vector3(0, h * 0.65f, 0);
        var clumps = Crown(h, centre, random);
        var seeds = clumps.Select(_ => random.Next(1 << 20)).ToArray();
        // The middle clump shows only between the others: coarse is fine.
        var shapes = clumps.Select((c, i) => (c.Centre, Mesh: Foliage.Clump(c.Radii, i == 0 ? 0 : 1, c.Tint, seeds[i]))).ToList();
        var near = new List<(Mesh, Matrix4x4)>();
        var far = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < shapes.Count; i++)
        {
            var (position, mesh) = shapes[i];
            // What of a clump lies inside another is never seen (nothing of it when they do not meet).
            for (int j = 0; j < shapes.Count; j++)
                if (j != i && Meet(shapes[i].Mesh.Bounds, position, shapes[j].Mesh.Bounds, shapes[j].Centre))
                    mesh = ShapeOverlap.WithoutFacesInside(mesh, position, shapes[j].Mesh, shapes[j].Centre);
            near.Add((mesh, Matrix4x4.CreateTranslation(position)));
            // The coarse clump's corners lie inside the fine one's outline: stretched to fill it.
            var coarse = Foliage.Clump(clumps[i].Radii, 0, clumps[i].Tint, seeds[i]);
            far.Add((MeshShaping.Stretched(coarse, shapes[i].Mesh.Bounds.Size / coarse.Bounds.Size), Matrix4x4.CreateTranslation(position)));
        }
        // One mesh for the crown: light is baked from it as from one mass of leaves, whose shadow
        // on the ground is one shape rather than one for each clump.
        Part(CROWN_NAME, tree, Vector3.Zero, MeshShaping.Joined(CROWN_NAME, near.ToArray()), MeshShaping.Joined(CROWN_NAME, far.ToArray()), _m.Leaves);

        // Branches from the trunk out into the lower clumps, in one mesh too.
        var branches = new List<(Mesh, Matrix4x4)>();
        foreach (var clump in clumps.Where(c => c.Centre.Y < centre.Y + h * 0.02f && Horizontal(c.Centre).Length() > h * 0.08f))
        {
            var foot = new Vector3(0, h * (0.42f + 0.1f * (float)random.NextDouble()), 0);
            var head = Vector3.Lerp(foot, clump.Centre, 0.8f);
            var tube = Tube.Make(0.07f, 0.025f, Vector3.Distance(foot, head), 6, topCap: false);
            branches.Add((tube, Matrix4x4.CreateFromQuaternion(Tube.Towards(head - foot)) * Matrix4x4.CreateTranslation(foot)));
        }
        Part(BRANCHES_NAME, tree, Vector3.Zero, MeshShaping.Joined(BRANCHES_NAME, branches.ToArray()), null, _m.Bark);

        var shadow = _p.Group("Contact shadow", shades);
        shadow.Position = tree.Position;
        shadow.AddComponent<MeshFilter>().Mesh = ContactShadow.UnderDisc(h * 0.3f, 0f);
        shadow.AddComponent<MeshRenderer>().Material = _m.ContactShadow;
        return tree;
    }

    private SceneObject Part(string name, SceneObject tree, Vector3 position, Mesh mesh, Mesh? far, Paint paint)
    {
        var part = _p.Mesh(name, tree, position, mesh, paint);
        var farMesh = far ?? new Mesh(name);
        PieceBuilder.Tint(farMesh, paint.Tint);
        var filter = part.GetComponent<MeshFilter>()!;
        filter.FarMesh = farMesh;
        filter.FarDistance = SimpleBeyond;
        return part;
    }

    private static Vector2 Horizontal(Vector3 v) => new(v.X, v.Z);

    private static bool Meet(Bounds a, Vector3 atA, Bounds b, Vector3 atB)
    {
        Vector3 aMin = a.Min + atA, aMax = a.Max + atA, bMin = b.Min + atB, bMax = b.Max + atB;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>A trunk narrowing upwards, with a wider foot where the roots spread.</summary>
    private static Mesh Trunk(float h, float length, int sides)
    {
        var flare = Tube.Make(0.3f, 0.19f, 0.45f, sides, topCap: false);
        var stem = Tube.Make(0.19f, 0.09f, length - 0.45f, sides, topCap: true);
        var trunk = MeshShaping.Joined("Trunk", (flare, Matrix4x4.Identity), (stem, Matrix4x4.CreateTranslation(0, 0.45f, 0)));
        // Darker at the foot, as bark is where the rain splashes it.
        trunk.Colors = trunk.Positions.Select(p => Gray(0.75f + 0.25f * MathF.Min(1f, p.Y / (h * 0.3f)))).ToArray();
        return trunk;
    }

    private static Color Gray(float v) => new(v, v, v);

    /// <summary>
    /// The clumps of a crown about its centre: a large one in the middle, a ring of smaller ones
    /// around it low down, a narrower ring above and one on top; lower and inner ones darker,
    /// upper ones lighter and a touch yellower.
    /// </summary>
    private static List<(Vector3 Centre, Vector3 Radii, Color Tint)> Crown(float h, Vector3 centre, Random random)
    {
        float R() => (float)random.NextDouble();
        var clumps = new List<(Vector3, Vector3, Color)>
        {
            (centre, new Vector3(h * 0.19f, h * 0.2f, h * 0.19f), Shade(0.76f, 0f)),
        };
        float start = R() * MathF.Tau;
        void Ring(int count, float lowest, float highest, float distance, float radius, float light, float turn)
        {
            for (int i = 0; i < count; i++)
            {
                float angle = start + turn + (i + 0.35f * R()) / count * MathF.Tau;
                float up = lowest + (highest - lowest) * R();
                float d = h * (distance + 0.03f * R());
                var at = centre + new Vector3(MathF.Sin(angle) * d, up * h, MathF.Cos(angle) * d);
                float r = h * (radius + 0.03f * R());
                clumps.Add((at, new Vector3(r, r * 0.88f, r), Shade(light + 0.1f * R(), up / 0.25f)));
            }
        }
        Ring(5, -0.09f, 0.0f, 0.17f, 0.12f, 0.78f, 0f);
        Ring(3, 0.08f, 0.14f, 0.12f, 0.12f, 0.86f, 0.6f);
        clumps.Add((centre + new Vector3(0.02f * h, h * 0.21f, 0), new Vector3(h * 0.11f, h * 0.1f, h * 0.11f), Shade(0.95f, 1f)));
        return clumps;
    }

    /// <summary>A clump's tint: brighter by <paramref name="light"/>, yellower the higher it sits.</summary>
    private static Color Shade(float light, float height)
    {
        float warm = Math.Clamp(height, 0f, 1f) * 0.08f;
        return new Color(MathF.Min(1f, light * (1f + warm * 1.5f)), MathF.Min(1f, light), MathF.Min(1f, light * (1f - warm)));
    }
}
