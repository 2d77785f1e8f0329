using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Shapes;

/// <summary>
/// Leaves: a clump of a tree's crown (a lumpy ball whose vertices catch the light unevenly, as
/// a mass of leaves does) and a single leaf of a house plant, seen from both sides.
/// </summary>
internal static class Foliage
{
    /// <summary>
    /// A lumpy ball of leaves about the origin. Detail 1 has 80 triangles, 0 has 20 (for far off).
    /// Its colour varies from vertex to vertex around <paramref name="tint"/>, darker underneath;
    /// its normals are tilted at random, so the light breaks up over it instead of shading a smooth ball.
    /// </summary>
    public static Mesh Clump(Vector3 radii, int detail, Color tint, int seed)
    {
        var (directions, triangles) = Icosphere(detail);
        var positions = new Vector3[directions.Length];
        var normals = new Vector3[directions.Length];
        var colors = new Color[directions.Length];
        for (int i = 0; i < directions.Length; i++)
        {
            var d = directions[i];
            // Noise from the direction alone, so that a clump and its far copy bulge alike.
            float bulge = 0.88f + 0.24f * Hash(d, seed);
            positions[i] = d * radii * bulge;
            var tilt = new Vector3(Hash(d, seed + 1), Hash(d, seed + 2), Hash(d, seed + 3)) - new Vector3(0.5f);
            normals[i] = Vector3.Normalize(d + tilt * 0.6f);
            float below = 0.72f + 0.28f * (d.Y * 0.5f + 0.5f);
            float speckle = 0.82f + 0.3f * Hash(d, seed + 4);
            colors[i] = new Color(tint.R * below * speckle, tint.G * below * speckle, tint.B * below * MathF.Min(1f, speckle), tint.A);
        }
        var mesh = new Mesh("Clump") { Positions = positions, Normals = normals, Colors = colors, Uv = new Vector2[directions.Length] };
        mesh.SetIndices(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// One leaf, from its stalk's end along <paramref name="direction"/> (its length included),
    /// its tip bent down by <paramref name="droop"/>, its halves falling away from the midrib;
    /// made on both sides, as one sees both.
    /// </summary>
    public static void Leaf(MeshBuilder b, Vector3 start, Vector3 direction, float width, float droop, Color top, Color under)
    {
        float length = direction.Length();
        var along = direction / length;
        var side = Vector3.Cross(Vector3.UnitY, along);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var up = Vector3.Normalize(Vector3.Cross(along, side));
        var tip = start + direction - Vector3.UnitY * droop;
        var widest = start + direction * 0.45f - up * (width * 0.15f) - Vector3.UnitY * (droop * 0.3f);
        var left = widest - side * (width / 2);
        var right = widest + side * (width / 2);
        foreach (bool upper in new[] { true, false })
        {
            b.VertexColor = upper ? top : under;
            var facing = upper ? up : -up;
            // Both halves of a side lit as one, bent at the midrib: four corners a side, the tip
            // made second, so that the halves are not laid out as a builder's quad (see Tube.Disc).
            var n = Vector3.Normalize(Facing(start, left, tip, facing) + Facing(start, tip, right, facing));
            int s0 = b.AddVertex(start, n, Vector2.Zero), t = b.AddVertex(tip, n, Vector2.One), l = b.AddVertex(left, n, Vector2.UnitY), r = b.AddVertex(right, n, Vector2.UnitX);
            Half(b, (s0, start), (l, left), (t, tip), facing);
            Half(b, (s0, start), (t, tip), (r, right), facing);
        }
        b.VertexColor = Color.White;
    }

    /// <summary>The normal of a triangle turned to the side it faces.</summary>
    private static Vector3 Facing(Vector3 p, Vector3 q, Vector3 r, Vector3 facing)
    {
        var n = Vector3.Normalize(Vector3.Cross(q - p, r - p));
        return Vector3.Dot(n, facing) < 0 ? -n : n;
    }

    /// <summary>A triangle of a leaf, wound to face along <paramref name="facing"/>.</summary>
    private static void Half(MeshBuilder b, (int I, Vector3 P) p, (int I, Vector3 P) q, (int I, Vector3 P) r, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(q.P - p.P, r.P - p.P), facing) < 0) (q, r) = (r, q);
        b.AddTriangle(p.I, q.I, r.I);
    }

    /// <summary>A value in [0, 1) from a direction, the same for the same direction.</summary>
    private static float Hash(Vector3 d, int seed)
    {
        int x = (int)MathF.Round(d.X * 1000f), y = (int)MathF.Round(d.Y * 1000f), z = (int)MathF.Round(d.Z * 1000f);
        uint h = unchecked((uint)x * 73856093u ^ (uint)y * 19349663u ^ (uint)z * 83492791u ^ (uint)seed * 2654435761u);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>The unit directions and outward triangles of an icosahedron, its faces cut in four <paramref name="detail"/> times.</summary>
    private static (Vector3[] Directions, int[] Triangles) Icosphere(int detail)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int level = 0; level < detail; level++)
        {
            var halves = new Dictionary<(int, int), int>();
            int Half(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (!halves.TryGetValue(key, out int m))
                {
                    m = points.Count;
                    points.Add(Vector3.Normalize(points[a] + points[b]));
                    halves[key] = m;
                }
                return m;
            }
            var finer = new List<(int, int, int)>();
            foreach (var (a, b, c) in faces)
            {
                int ab = Half(a, b), bc = Half(b, c), ca = Half(c, a);
                finer.Add((a, ab, ca));
                finer.Add((b, bc, ab));
                finer.Add((c, ca, bc));
                finer.Add((ab, bc, ca));
            }
            faces = finer;
        }
        var triangles = new List<int>();
        foreach (var face in faces)
        {
            var (a, b, c) = face;
            // Wound so that the faces look out, whichever way the table above turns.
            var (pa, pb, pc) = (points[a], points[b], points[c]);
            bool outward = Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), pa + pb + pc) > 0;
            if (!outward) (b, c) = (c, b);
            // Led by its largest index, no two triangles can be taken for a builder's quad (see Tube.Disc).
            while (a < b || a < c) (a, b, c) = (b, c, a);
            triangles.AddRange(new[] { a, b, c });
        }
        return (points.ToArray(), triangles.ToArray());
    }
}
