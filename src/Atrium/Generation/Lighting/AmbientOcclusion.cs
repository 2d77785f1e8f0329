using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Lighting;

/// <summary>
/// Darkens a mesh's vertex colours by how much of the sky above each vertex the nearby solids
/// hide (rays over the hemisphere, those from straight above counting most), so corners and contacts are
/// darker than open walls. A flat face has vertices only at its corners, too few to show a
/// corner, so each box face (four vertices, two triangles, as the mesh builder makes them)
/// first gets rows of vertices where a solid reaches it and a little way off, and nowhere else.
/// </summary>
internal static class AmbientOcclusion
{
    /// <summary>How far a solid keeps light from a point.</summary>
    public const float Reach = 0.6f;

    /// <summary>How far from a contact the extra row of vertices goes, where the shade has faded.</summary>
    public const float Inset = 0.3f;

    /// <summary>How dark a point that sees no sky becomes.</summary>
    public const float Strength = 0.5f;

    private const float MinGap = 0.15f;

    /// <summary>Faces that would need more cells than this keep their corners only, unshaded when large.</summary>
    private const int MaxCells = 24;

    private const float Lift = 2e-3f;

    /// <summary>Ray directions about +z, spread so that each stands for the same share of the light.</summary>
    private static readonly Vector3[] Rays = MakeRays(16);

    private static Vector3[] MakeRays(int n)
    {
        var rays = new Vector3[n];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < n; i++)
        {
            float r = MathF.Sqrt((i + 0.5f) / n), phi = golden * i + 0.1f;
            rays[i] = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), MathF.Sqrt(1f - r * r));
        }
        return rays;
    }

    /// <summary>
    /// The mesh with its faces divided where shade falls and its colours darkened; the
    /// occluders are in the frame that <paramref name="toFrame"/> takes the mesh to.
    /// </summary>
    /// <param name="divide">False leaves the faces whole (rods and knobs, too thin to show shade across them).</param>
    public static Mesh Bake(Mesh mesh, Matrix4x4 toFrame, Occluders occluders, bool divide = true)
    {
        var src = new Source(mesh, toFrame);
        var output = new Output(mesh);
        var copied = new Dictionary<int, int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            var target = new List<int>();
            for (int k = 0; k < indices.Length;)
            {
                if (k + 5 < indices.Length && IsQuad(indices, k))
                {
                    AddQuad(src, indices[k], occluders, output, target, divide);
                    k += 6;
                    continue;
                }
                for (int j = 0; j < 3; j++)
                {
                    int v = indices[k + j];
                    if (!copied.TryGetValue(v, out int copy))
                    {
                        var p = src.Position(v);
                        var n = src.Normal(v);
                        var near = occluders.Near(p - new Vector3(Reach), p + new Vector3(Reach));
                        copied[v] = copy = output.Add(v, mesh.Positions[v], mesh.Normals.Length > v ? mesh.Normals[v] : Vector3.UnitY,
                            mesh.Uv.Length > v ? mesh.Uv[v] : Vector2.Zero, Light(occluders, near, p, n));
                    }
                    target.Add(copy);
                }
                k += 3;
            }
            output.SubMeshes.Add(target.ToArray());
        }
        return output.ToMesh(mesh.Name);
    }

    /// <summary>Two triangles a b c, a c d over four vertices made one after another, as a builder's quad is.</summary>
    private static bool IsQuad(int[] idx, int k)
    {
        int a = idx[k];
        return idx[k + 1] == a + 1 && idx[k + 2] == a + 2 && idx[k + 3] == a && idx[k + 4] == a + 2 && idx[k + 5] == a + 3;
    }

    private static void AddQuad(Source src, int a, Occluders occluders, Output output, List<int> target, bool divide)
    {
        var mesh = src.Mesh;
        // In the mesh: a at (0, 0), b at (0, 1), c at (1, 1), d at (1, 0) of the face's (s, t).
        Vector3 pa = src.Position(a), pb = src.Position(a + 1), pd = src.Position(a + 3);
        var sAxis = pd - pa;
        var tAxis = pb - pa;
        float sLength = sAxis.Length(), tLength = tAxis.Length();
        var normal = src.Normal(a);
        var sDir = sLength > 1e-5f ? sAxis / sLength : Vector3.UnitX;
        var tDir = tLength > 1e-5f ? tAxis / tLength : Vector3.UnitZ;

        var corners = new[] { pa, pb, src.Position(a + 2), pd };
        var lo = corners.Aggregate(Vector3.Min) - new Vector3(Reach);
        var hi = corners.Aggregate(Vector3.Max) + new Vector3(Reach);
        var near = occluders.Near(lo, hi).Where(i => InFront(occluders[i], pa, normal)).ToList();
        // Rows go only where a solid touches the face; those farther off shade it too little to need them.
        var touching = divide ? near.Where(i => Touches(occluders[i], corners)).ToList() : new List<int>();

        var sCuts = Cuts(occluders, touching, pa, sDir, sLength, tDir, tLength);
        var tCuts = Cuts(occluders, touching, pa, tDir, tLength, sDir, sLength);
        bool shaded = true;
        if ((sCuts.Count - 1) * (tCuts.Count - 1) > MaxCells)
        {
            sCuts = new List<float> { 0f, sLength };
            tCuts = new List<float> { 0f, tLength };
            // Shade at four far corners would smear over the whole face.
            shaded = sLength < 2 * Reach || tLength < 2 * Reach;
        }

        Vector3 ma = mesh.Positions[a], mb = mesh.Positions[a + 1], md = mesh.Positions[a + 3];
        Vector2 ua = Uv(mesh, a), ub = Uv(mesh, a + 1), ud = Uv(mesh, a + 3);
        var meshNormal = mesh.Normals.Length > a ? mesh.Normals[a] : Vector3.UnitY;
        int columns = sCuts.Count, first = -1;
        foreach (float t in tCuts)
            foreach (float s in sCuts)
            {
                float fs = sLength > 0 ? s / sLength : 0, ft = tLength > 0 ? t / tLength : 0;
                var p = pa + sDir * s + tDir * t;
                float light = shaded ? Light(occluders, near, p, normal) : 1f;
                int v = output.Add(a, ma + (md - ma) * fs + (mb - ma) * ft, meshNormal, ua + (ud - ua) * fs + (ub - ua) * ft, light);
                if (first < 0) first = v;
            }
        for (int j = 0; j + 1 < tCuts.Count; j++)
            for (int i = 0; i + 1 < columns; i++)
            {
                int v00 = first + j * columns + i, v10 = v00 + 1, v01 = v00 + columns, v11 = v01 + 1;
                // The builder's winding: a (0,0), b (0,1), c (1,1) and a, c, d (1,0).
                target.AddRange(new[] { v00, v01, v11, v00, v11, v10 });
            }
    }

    private static Vector2 Uv(Mesh mesh, int v) => mesh.Uv.Length > v ? mesh.Uv[v] : Vector2.Zero;

    /// <summary>Whether a box reaches out in front of the face's plane (its own box and those behind do not).</summary>
    private static bool InFront((Vector3 Min, Vector3 Max) box, Vector3 onFace, Vector3 normal) => Extent(box, onFace, normal).Hi > 1e-3f;

    private const float Contact = 0.02f;

    private static bool Touches((Vector3 Min, Vector3 Max) box, Vector3[] corners)
    {
        var lo = corners.Aggregate(Vector3.Min) - new Vector3(Contact);
        var hi = corners.Aggregate(Vector3.Max) + new Vector3(Contact);
        return box.Min.X <= hi.X && box.Max.X >= lo.X && box.Min.Y <= hi.Y && box.Max.Y >= lo.Y && box.Min.Z <= hi.Z && box.Max.Z >= lo.Z;
    }

    /// <summary>
    /// Where along one side of a face its rows of vertices go: at its ends, and at the edges of
    /// the solids that stand over it and an inset outside them, where their shade has faded. A
    /// solid beside the face (a wall along a floor's edge) shades a band along that edge, which
    /// the rows across the other side give; rows along it would only follow the solid's ends.
    /// </summary>
    private static List<float> Cuts(Occluders occluders, List<int> near, Vector3 origin, Vector3 axis, float length, Vector3 across, float acrossLength)
    {
        var candidates = new List<float>();
        foreach (int i in near)
        {
            var (lo, hi) = Extent(occluders[i], origin, axis);
            var (acrossLo, acrossHi) = Extent(occluders[i], origin, across);
            if (acrossHi <= MinGap || acrossLo >= acrossLength - MinGap) continue;
            candidates.Add(lo - Inset);
            candidates.Add(lo);
            candidates.Add(hi);
            candidates.Add(hi + Inset);
        }
        var cuts = new List<float> { 0f };
        foreach (float c in candidates.Where(c => c > MinGap && c < length - MinGap).Order())
            if (c - cuts[^1] >= MinGap) cuts.Add(c);
        cuts.Add(length);
        return cuts;
    }

    private static (float Lo, float Hi) Extent((Vector3 Min, Vector3 Max) box, Vector3 origin, Vector3 axis)
    {
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y, (c & 4) == 0 ? box.Min.Z : box.Max.Z);
            float d = Vector3.Dot(p - origin, axis);
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
        }
        return (lo, hi);
    }

    /// <summary>The share of light that reaches a point facing along the normal: 1 in the open.</summary>
    private static float Light(Occluders occluders, List<int> near, Vector3 p, Vector3 normal)
    {
        if (near.Count == 0) return 1f;
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, n));
        var w = Vector3.Cross(n, u);
        var origin = p + n * Lift;
        int open = 0;
        foreach (var r in Rays)
        {
            var dir = u * r.X + w * r.Y + n * r.Z;
            if (!occluders.Blocks(near, origin, dir, Reach)) open++;
        }
        return 1f - Strength * (1f - (float)open / Rays.Length);
    }

    /// <summary>The mesh's vertices in the occluders' frame.</summary>
    private sealed class Source
    {
        private readonly Matrix4x4 _toFrame;

        public Source(Mesh mesh, Matrix4x4 toFrame)
        {
            Mesh = mesh;
            _toFrame = toFrame;
        }

        public Mesh Mesh { get; }

        public Vector3 Position(int v) => Vector3.Transform(Mesh.Positions[v], _toFrame);

        public Vector3 Normal(int v) => Vector3.TransformNormal(Mesh.Normals.Length > v ? Mesh.Normals[v] : Vector3.UnitY, _toFrame);
    }

    /// <summary>The baked mesh being made: each vertex takes its source's colour times its light.</summary>
    private sealed class Output
    {
        private readonly Mesh _source;
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Color> _colors = new();

        public Output(Mesh source) => _source = source;

        public List<int[]> SubMeshes { get; } = new();

        public int Add(int from, Vector3 position, Vector3 normal, Vector2 uv, float light)
        {
            var c = _source.Colors.Length > from ? _source.Colors[from] : Color.White;
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            _colors.Add(new Color(c.R * light, c.G * light, c.B * light, c.A));
            return _positions.Count - 1;
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name)
            {
                Positions = _positions.ToArray(),
                Normals = _source.Normals.Length > 0 ? _normals.ToArray() : Array.Empty<Vector3>(),
                Uv = _source.Uv.Length > 0 ? _uv.ToArray() : Array.Empty<Vector2>(),
                Colors = _colors.ToArray(),
            };
            mesh.SubMeshCount = Math.Max(1, SubMeshes.Count);
            for (int s = 0; s < SubMeshes.Count; s++) mesh.SetIndices(SubMeshes[s], s);
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
