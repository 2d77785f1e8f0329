using System.Numerics;
using Atrium.Engine.Rendering;
using Atrium.Generation.Shapes;

namespace Atrium.Generation.Furniture;

/// <summary>The kitchen's pieces: the fitted units with their sink and hob, the fridge, and the dining table with its chairs.</summary>
internal static class KitchenPieces
{
    /// <summary>The worktop's height.</summary>
    public const float Worktop = 0.9f;

    /// <summary>
    /// A 2.4 m run of fitted units: base units on a recessed plinth with doors, a stack of
    /// drawers under the hob, bar handles; a stone worktop with a sunk steel sink and a tall tap;
    /// a tiled splashback; wall units with their doors and a slim hood over the hob.
    /// </summary>
    public static void Counter(PieceParts p)
    {
        var m = p.Paints;
        const float w = 1.2f, back = -0.3f, carcass = 0.28f, doors = 0.298f, worktopFront = 0.325f;
        const float plinth = 0.1f, baseTop = 0.86f;
        // From far off the carcass stands for the plinth and the fronts, a worktop piece for the whole worktop round the sink.
        p.Front(new(-w, 0, back), new(w, plinth, carcass - 0.06f), m.Dark);
        p.StandIn(p.Between(new(-w, plinth, back), new(w, baseTop, carcass), m.FurnitureWhite), new(-w, 0, back), new(w, baseTop, carcass), m.FurnitureWhite);

        // Fronts, left to right: a narrow door, the drawers under the hob, a door, the sink's door, a narrow door.
        float[] edges = { -w, -0.9f, -0.3f, 0.3f, 0.9f, w };
        const float gap = 0.003f, frontBottom = plinth + 0.01f, frontTop = baseTop - 0.012f;
        for (int u = 0; u < edges.Length - 1; u++)
        {
            float x0 = edges[u] + gap, x1 = edges[u + 1] - gap;
            if (u == 1)
            {
                float[] rows = { frontBottom, 0.39f, 0.63f, frontTop };
                for (int r = 0; r < rows.Length - 1; r++)
                {
                    p.Front(new(x0, rows[r] + gap, carcass), new(x1, rows[r + 1] - gap, doors), m.Fronts);
                    BarHandle(p, (x0 + x1) / 2, rows[r + 1] - 0.05f, doors, 0.2f);
                }
                continue;
            }
            p.Front(new(x0, frontBottom, carcass), new(x1, frontTop, doors), m.Fronts);
            BarHandle(p, (x0 + x1) / 2, frontTop - 0.05f, doors, MathF.Min(0.2f, (x1 - x0) * 0.5f));
        }

        // The worktop round the sink's opening, the sink sunk into it, the tap behind.
        const float sinkX0 = 0.35f, sinkX1 = 0.85f, sinkZ0 = -0.18f, sinkZ1 = 0.2f, top = Worktop, worktopBack = -0.305f, worktopEnd = w + 0.01f;
        p.StandIn(p.Between(new(-worktopEnd, baseTop, worktopBack), new(sinkX0, top, worktopFront), m.Worktop), new(-worktopEnd, baseTop, worktopBack), new(worktopEnd, top, worktopFront), m.Worktop);
        p.Front(new(sinkX1, baseTop, worktopBack), new(worktopEnd, top, worktopFront), m.Worktop);
        p.Front(new(sinkX0, baseTop, sinkZ1), new(sinkX1, top, worktopFront), m.Worktop);
        p.Front(new(sinkX0, baseTop, worktopBack), new(sinkX1, top, sinkZ0), m.Worktop);
        Sink(p, new Vector3(sinkX0, top, sinkZ0), new Vector3(sinkX1, top, sinkZ1), 0.19f);
        const float tapX = (sinkX0 + sinkX1) / 2, tapZ = -0.24f;
        p.Rod(new(tapX, top, tapZ), new(tapX, 1.18f, tapZ), 0.016f, 0.012f, m.Metal);
        p.Rod(new(tapX, 1.18f, tapZ), new(tapX, 1.2f, tapZ + 0.06f), 0.012f, 0.011f, m.Metal);
        p.Rod(new(tapX, 1.2f, tapZ + 0.06f), new(tapX, 1.12f, tapZ + 0.15f), 0.011f, 0.01f, m.Metal);
        p.Rod(new(tapX + 0.015f, 1.0f, tapZ), new(tapX + 0.08f, 1.02f, tapZ), 0.007f, 0.006f, m.Metal);

        // The hob: black glass with its four rings.
        const float hobX = -0.6f;
        p.Front(new(hobX - 0.29f, top, -0.23f), new(hobX + 0.29f, top + 0.008f, 0.27f), m.Dark);
        var rings = new[] { (-0.14f, -0.1f, 0.09f), (0.14f, -0.1f, 0.07f), (-0.14f, 0.15f, 0.07f), (0.14f, 0.15f, 0.1f) }.Select(c =>
        {
            var ring = new MeshBuilder();
            Tube.Ring(ring, c.Item3 - 0.012f, c.Item3, 0, 12);
            return (ring.ToMesh(), Matrix4x4.CreateTranslation(c.Item1, 0, c.Item2));
        }).ToArray();
        p.Shape(new(hobX, top + 0.0085f, 0.02f), MeshShaping.Joined(PieceParts.PART_NAME, rings), null, m.HobRing);

        // The splashback between worktop and wall units, the wall units, the hood.
        const float wallBottom = 1.5f, wallTop = 2.2f, wallFront = 0.025f, wallDoors = 0.043f;
        p.Between(new(-w, top, worktopBack), new(w, wallBottom, worktopBack + 0.012f), m.Splashback);
        p.Between(new(-w, wallBottom, worktopBack), new(w, wallTop, wallFront), m.FurnitureWhite);
        for (int u = 0; u < 4; u++)
        {
            float x0 = -w + 0.6f * u + gap, x1 = x0 + 0.6f - 2 * gap;
            p.Front(new(x0, wallBottom + 0.01f, wallFront), new(x1, wallTop - 0.01f, wallDoors), m.Fronts);
            // Handles at the doors' foot, towards the joint between each pair.
            float x = u % 2 == 0 ? x1 - 0.06f : x0 + 0.06f;
            p.Rod(new(x, wallBottom + 0.04f, wallDoors + 0.012f), new(x, wallBottom + 0.16f, wallDoors + 0.012f), 0.006f, 0.006f, m.Metal);
        }
        p.Between(new(hobX - 0.3f, wallBottom - 0.06f, worktopBack + 0.012f), new(hobX + 0.3f, wallBottom, 0.02f), m.Metal);
    }

    /// <summary>A horizontal bar handle on a front, centred at x, at height y.</summary>
    private static void BarHandle(PieceParts p, float x, float y, float front, float length) =>
        p.Rod(new(x - length / 2, y, front + 0.014f), new(x + length / 2, y, front + 0.014f), 0.007f, 0.007f, p.Paints.Metal);

    /// <summary>
    /// A steel basin sunk into an opening between two corners at the worktop's top: its inside
    /// walls and floor, a thin rim lying on the worktop and a drain; from far off the worktop's
    /// stand-in covers it.
    /// </summary>
    private static void Sink(PieceParts p, Vector3 min, Vector3 max, float depth)
    {
        var m = p.Paints;
        var size = max - min;
        var centre = new Vector3((min.X + max.X) / 2, min.Y - depth / 2, (min.Z + max.Z) / 2);
        // The box's faces turned to its inside: seen through the opening from above.
        var box = new MeshBuilder();
        box.AddBox(Vector3.Zero, new Vector3(size.X, depth, size.Z), faces: BoxFaces.All & ~BoxFaces.Top);
        var inside = Inverted(box.ToMesh(PieceParts.PART_NAME));
        p.Shape(centre, inside, null, m.Metal);
        const float rim = 0.015f, lift = 0.003f;
        p.Between(new(min.X - rim, min.Y, min.Z - rim), new(max.X + rim, min.Y + lift, min.Z), m.Metal);
        p.Between(new(min.X - rim, min.Y, max.Z), new(max.X + rim, min.Y + lift, max.Z + rim), m.Metal);
        p.Between(new(min.X - rim, min.Y, min.Z), new(min.X, min.Y + lift, max.Z), m.Metal);
        p.Between(new(max.X, min.Y, min.Z), new(max.X + rim, min.Y + lift, max.Z), m.Metal);
        var drain = new MeshBuilder();
        Tube.Disc(drain, 0.03f, 0, 10, up: true);
        p.Shape(new(centre.X, min.Y - depth + 0.002f, centre.Z), drain.ToMesh(PieceParts.PART_NAME), null, m.Dark);
    }

    /// <summary>The mesh seen from inside: each triangle turned round and its normal reversed.</summary>
    internal static Mesh Inverted(Mesh mesh)
    {
        var inverted = new Mesh(mesh.Name)
        {
            Positions = mesh.Positions,
            Normals = mesh.Normals.Select(n => -n).ToArray(),
            Uv = mesh.Uv,
            Colors = mesh.Colors,
        };
        var idx = mesh.GetIndices(0);
        var turned = new int[idx.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            // (a, c, b) keeps a builder quad's pattern out, so a baker takes the corners one by one.
            turned[t] = idx[t];
            turned[t + 1] = idx[t + 2];
            turned[t + 2] = idx[t + 1];
        }
        inverted.SetIndices(turned, 0);
        inverted.RecalculateBounds();
        return inverted;
    }

    /// <summary>A steel fridge-freezer: the body, a tall door over the freezer's, with a joint between and a bar handle on each.</summary>
    public static void Fridge(PieceParts p)
    {
        var m = p.Paints;
        const float w = 0.31f, back = -0.32f, body = 0.28f, door = 0.31f, top = 1.86f, joint = 0.72f;
        p.Soft(new(-w, 0, back), new(w, top, body), 0.02f, m.Metal, BoxFaces.All & ~BoxFaces.Bottom);
        p.SoftFront(new(-w + 0.004f, 0.015f, body), new(w - 0.004f, joint - 0.008f, door), 0.012f, m.Metal, BoxFaces.All & ~BoxFaces.Back);
        p.SoftFront(new(-w + 0.004f, joint + 0.008f, body), new(w - 0.004f, top - 0.015f, door), 0.012f, m.Metal, BoxFaces.All & ~BoxFaces.Back);
        const float x = w - 0.07f, z = door + 0.024f;
        p.Rod(new(x, 0.42f, z), new(x, 0.66f, z), 0.011f, 0.011f, m.Dark);
        p.Rod(new(x, 0.8f, z), new(x, 1.32f, z), 0.011f, 0.011f, m.Dark);
        foreach (float y in new[] { 0.45f, 0.63f, 0.83f, 1.29f })
            p.Between(new(x - 0.008f, y - 0.01f, door), new(x + 0.008f, y + 0.01f, z), m.Dark);
    }

    /// <summary>A wooden dining table: a top with softened edges, rails under it and four tapered round legs.</summary>
    public static void DiningTable(PieceParts p)
    {
        var m = p.Paints;
        const float w = 0.8f, d = 0.45f, h = 0.75f, top = 0.035f, rail = 0.08f, inset = 0.07f;
        p.Soft(new(-w, h - top, -d), new(w, h, d), 0.01f, m.Furniture);
        float lx = w - inset, lz = d - inset;
        p.Front(new(-lx, h - top - rail, lz - 0.02f), new(lx, h - top, lz), m.Furniture);
        p.Front(new(-lx, h - top - rail, -lz), new(lx, h - top, -lz + 0.02f), m.Furniture);
        p.Front(new(-lx, h - top - rail, -lz), new(-lx + 0.02f, h - top, lz), m.Furniture);
        p.Front(new(lx - 0.02f, h - top - rail, -lz), new(lx, h - top, lz), m.Furniture);
        foreach (float x in new[] { -lx + 0.02f, lx - 0.02f })
            foreach (float z in new[] { -lz + 0.02f, lz - 0.02f })
                p.Rod(new(x, 0, z), new(x, h - top, z), 0.019f, 0.028f, m.Furniture, sides: 8);
    }

    /// <summary>
    /// A dining chair: four round legs, the back two rising on as the posts of a curved back
    /// rest, a wooden seat with a fabric pad on it.
    /// </summary>
    public static void Chair(PieceParts p)
    {
        var m = p.Paints;
        const float w = 0.22f, seat = 0.45f, pad = 0.03f;
        p.Between(new(-w, seat - 0.04f, -0.2f), new(w, seat, 0.22f), m.Furniture);
        p.SoftFront(new(-w + 0.02f, seat, -0.17f), new(w - 0.02f, seat + pad, 0.2f), 0.014f, m.FabricSeat, BoxFaces.All & ~BoxFaces.Bottom);
        foreach (float x in new[] { -w + 0.03f, w - 0.03f })
        {
            p.Rod(new(x, 0, 0.17f), new(x, seat - 0.04f, 0.16f), 0.014f, 0.018f, m.Furniture);
            p.Rod(new(x, 0, -0.15f), new(x, 0.928f, -0.205f), 0.015f, 0.013f, m.Furniture);
        }
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -6f * MathF.PI / 180f);
        p.Tilted(new(0, 0.79f, -0.198f), new(2 * w - 0.02f, 0.17f, 0.024f), 0.01f, lean, m.Furniture);
        p.Tilted(new(0, 0.56f, -0.184f), new(2 * w - 0.06f, 0.04f, 0.02f), 0f, lean, m.Furniture);
    }
}
