using System.Numerics;
using Atrium.Engine.Rendering;
using Atrium.Generation.Shapes;

namespace Atrium.Generation.Furniture;

/// <summary>The living room's pieces: sofa and armchair, coffee table, the television on its stand, and the house plant.</summary>
internal static class LivingRoomPieces
{
    /// <summary>Height of the seat cushions' tops, where one sits.</summary>
    public const float SeatHeight = 0.47f;

    /// <summary>
    /// A sofa of the given width (an armchair is a narrow one): short legs, a base, arms and a
    /// back, a seat cushion and a back cushion leaning back for each seat, and a pillow in
    /// each corner of a wide one. 0.9 m deep, 0.91 m high.
    /// </summary>
    public static void Sofa(PieceParts p, float width)
    {
        var m = p.Paints;
        float w = width / 2, arm = 0.18f, inner = w - arm;
        const float d = 0.45f, legTop = 0.07f, baseTop = 0.31f;
        foreach (float x in new[] { -w + 0.1f, w - 0.1f })
            foreach (float z in new[] { -d + 0.08f, d - 0.08f })
                p.Rod(new(x, 0, z), new(x, legTop, z), 0.022f, 0.026f, m.Dark);
        // From far off the base stands for the seat cushions on it, and the back for its cushions.
        p.StandIn(p.Soft(new(-inner, legTop, -d), new(inner, baseTop, d), 0.025f, m.Fabric), new(-inner, legTop, -d), new(inner, SeatHeight, d), m.Fabric);
        foreach (float side in new[] { -1f, 1f })
            p.Soft(new(side > 0 ? inner : -w, legTop, -d), new(side > 0 ? w : -inner, 0.64f, d), 0.06f, m.Fabric);
        p.StandIn(p.Soft(new(-inner, baseTop, -d), new(inner, 0.8f, -d + 0.16f), 0.04f, m.Fabric), new(-inner, baseTop, -d), new(inner, 0.9f, -d + 0.3f), m.Fabric);

        int seats = width > 1.5f ? 2 : 1;
        float seat = 2 * inner / seats;
        for (int i = 0; i < seats; i++)
        {
            float x0 = -inner + seat * i + 0.008f, x1 = x0 + seat - 0.016f;
            PieceParts.NearOnly(p.Soft(new(x0, baseTop, -d + 0.16f), new(x1, SeatHeight, d - 0.01f), 0.05f, m.FabricSeat));
            // Leaning back against the back, its foot on the seat cushion's rear.
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * MathF.PI / 180f);
            PieceParts.NearOnly(p.Tilted(new((x0 + x1) / 2, 0.687f, -d + 0.24f), new(x1 - x0, 0.42f, 0.17f), 0.06f, lean, m.FabricSeat));
        }
        if (seats < 2) return;
        foreach (float side in new[] { -1f, 1f })
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 12f * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -16f * MathF.PI / 180f);
            // Their colour shows from above: plain from far off.
            p.Tilted(new(side * (inner - 0.24f), 0.66f, -d + 0.39f), new(0.4f, 0.38f, 0.12f), 0.06f, turn, m.Cushion);
        }
    }

    /// <summary>A low table: a top with softened edges on four round legs, a shelf between them with a few magazines.</summary>
    public static void CoffeeTable(PieceParts p)
    {
        var m = p.Paints;
        const float w = 0.5f, d = 0.275f, h = 0.42f, top = 0.035f;
        p.Soft(new(-w, h - top, -d), new(w, h, d), 0.01f, m.Furniture);
        float lx = w - 0.06f, lz = d - 0.06f;
        foreach (float x in new[] { -lx, lx })
            foreach (float z in new[] { -lz, lz })
                p.Rod(new(x, 0, z), new(x, h - top, z), 0.016f, 0.021f, m.Furniture);
        p.Between(new(-lx + 0.02f, 0.11f, -lz + 0.02f), new(lx - 0.02f, 0.13f, lz - 0.02f), m.Furniture);
        p.Front(new(-0.3f, 0.13f, -0.12f), new(0.0f, 0.142f, 0.1f), m.Cushion);
        p.Front(new(-0.26f, 0.142f, -0.1f), new(0.02f, 0.15f, 0.11f), m.Linen);
    }

    /// <summary>
    /// A low cabinet with three fronts and their handles, and on it a television: a thin dark
    /// frame, a screen face with the sheen of dark glass, and a neck and foot it stands on.
    /// </summary>
    public static void TvStand(PieceParts p)
    {
        var m = p.Paints;
        const float w = 0.8f, d = 0.2f, front = 0.176f, doors = 0.188f, bottom = 0.06f, top = 0.44f;
        foreach (float x in new[] { -w + 0.06f, w - 0.06f })
            foreach (float z in new[] { -d + 0.05f, d - 0.06f })
                p.Rod(new(x, 0, z), new(x, bottom, z), 0.015f, 0.015f, m.Dark);
        p.Between(new(-w, bottom, -d), new(w, top, front), m.FurnitureWhite);
        float third = 2 * w / 3;
        for (int i = 0; i < 3; i++)
        {
            float x0 = -w + third * i + 0.003f, x1 = x0 + third - 0.006f;
            p.Front(new(x0, bottom + 0.012f, front), new(x1, top - 0.012f, doors), m.Fronts);
            p.Rod(new((x0 + x1) / 2 - 0.08f, top - 0.05f, d - 0.006f), new((x0 + x1) / 2 + 0.08f, top - 0.05f, d - 0.006f), 0.006f, 0.006f, m.Metal);
        }
        // The television: its foot on the cabinet, its neck behind the screen.
        p.Front(new(-0.15f, top, -0.13f), new(0.15f, top + 0.012f, 0.05f), m.Dark);
        p.Front(new(-0.03f, top + 0.012f, -0.125f), new(0.03f, 0.62f, -0.1f), m.Dark);
        const float tvBottom = 0.49f, tvTop = 1.21f, tvBack = -0.1f, tvFront = -0.055f, tvHalf = 0.625f;
        p.Soft(new(-tvHalf, tvBottom, tvBack), new(tvHalf, tvTop, tvFront), 0.008f, m.Bezel);
        float edge = 0.012f;
        p.Face(new(0, (tvBottom + tvTop) / 2 + 0.006f, tvFront + 0.001f), new(2 * (tvHalf - edge), tvTop - tvBottom - 2 * edge - 0.012f), m.Screen,
            new Color(1f, 1f, 1f), new Color(0.55f, 0.58f, 0.62f));
    }

    /// <summary>
    /// A house plant: a tapered pot with a rim and soil, and leafy stems rising from it; from far
    /// off, two lumps of leaves.
    /// </summary>
    public static void Plant(PieceParts p, int seed)
    {
        var m = p.Paints;
        const float potTop = 0.36f, potRadius = 0.18f, soil = potTop - 0.004f;
        var pot = new MeshBuilder();
        var tube = Tube.Make(0.135f, potRadius, potTop - 0.04f, 10, topCap: false);
        var rim = Tube.Make(potRadius + 0.012f, potRadius + 0.012f, 0.04f, 10, topCap: false);
        var potMesh = MeshShaping.Joined(PieceParts.PART_NAME, (tube, Matrix4x4.Identity), (rim, Matrix4x4.CreateTranslation(0, potTop - 0.04f, 0)), (Rim(potRadius + 0.012f, potRadius - 0.015f, potTop), Matrix4x4.Identity));
        var farPot = Tube.Make(0.135f, potRadius + 0.012f, potTop, 5, topCap: true);
        p.Shape(Vector3.Zero, potMesh, farPot, m.PlantPot);
        var soilMesh = new MeshBuilder();
        Tube.Disc(soilMesh, potRadius - 0.015f, soil, 10, up: true);
        p.Shape(Vector3.Zero, soilMesh.ToMesh(PieceParts.PART_NAME), null, m.Soil);

        var random = new Random(seed);
        var leaves = new MeshBuilder();
        var stems = new List<(Vector3 From, Vector3 To)>();
        const int stemCount = 6;
        for (int s = 0; s < stemCount; s++)
        {
            float angle = (s + (float)random.NextDouble() * 0.6f) / stemCount * MathF.Tau;
            float height = 0.78f + 0.4f * s / (stemCount - 1) + (float)random.NextDouble() * 0.04f;
            float reach = 0.08f + 0.1f * (float)random.NextDouble();
            var foot = new Vector3(0, soil, 0);
            var head = new Vector3(MathF.Sin(angle) * reach, MathF.Min(height, 1.1f), MathF.Cos(angle) * reach);
            stems.Add((foot, head));
            // Leaves along the upper part of each stem, turning around it, and one at its head.
            const int count = 5;
            for (int i = 0; i < count; i++)
            {
                float t = 0.4f + 0.6f * i / count;
                var at = Vector3.Lerp(foot, head, t);
                float around = angle + i * 2.4f + (float)random.NextDouble() * 0.5f;
                float length = 0.24f + 0.1f * (float)random.NextDouble();
                var outward = new Vector3(MathF.Sin(around), 0.55f + 0.3f * (float)random.NextDouble(), MathF.Cos(around));
                LeafOf(leaves, at, Vector3.Normalize(outward) * length, random);
            }
            LeafOf(leaves, head, Vector3.Normalize(new Vector3(MathF.Sin(angle) * 0.4f, 1f, MathF.Cos(angle) * 0.4f)) * 0.2f, random);
        }
        foreach (var (from, to) in stems)
            p.Rod(from, to, 0.008f, 0.005f, m.Stem, sides: 4);
        // From far off: two lumps where the leaves are thickest.
        var farLeaves = MeshShaping.Joined(PieceParts.PART_NAME,
            (Foliage.Clump(new Vector3(0.27f, 0.22f, 0.27f), 0, Color.White, seed), Matrix4x4.CreateTranslation(0, 0.72f, 0)),
            (Foliage.Clump(new Vector3(0.2f, 0.2f, 0.2f), 0, Color.White, seed + 1), Matrix4x4.CreateTranslation(0.04f, 0.98f, 0.02f)));
        p.Shape(Vector3.Zero, leaves.ToMesh(PieceParts.PART_NAME), farLeaves, m.Plant);
    }

    private static void LeafOf(MeshBuilder leaves, Vector3 at, Vector3 direction, Random random)
    {
        float shade = 0.85f + 0.3f * (float)random.NextDouble();
        var top = new Color(MathF.Min(1f, shade), MathF.Min(1f, shade * 1.02f), MathF.Min(1f, shade * 0.95f));
        var under = new Color(0.72f * shade, 0.8f * shade, 0.7f * shade);
        Foliage.Leaf(leaves, at, direction, 0.1f + 0.035f * (float)random.NextDouble(), 0.05f + 0.05f * (float)random.NextDouble(), top, under);
    }

    /// <summary>The pot's rim seen from above, round the soil just below it.</summary>
    private static Mesh Rim(float outer, float inner, float top)
    {
        var b = new MeshBuilder();
        Tube.Ring(b, inner, outer, top, 10);
        return b.ToMesh(PieceParts.PART_NAME);
    }
}
