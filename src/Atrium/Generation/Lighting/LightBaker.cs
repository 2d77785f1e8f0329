using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Lighting;

/// <summary>
/// Bakes sun and sky into a mesh's second texture coordinates: x the sun's share (0 in shadow,
/// the cosine of its angle in sun), y one more than the sky's and the bounced light's share of
/// what an open, upward surface gets (a y of 0, as an unbaked mesh reads, means "not baked").
/// A box face (four vertices, two triangles, as the mesh builder makes them) is cut along the
/// edges of the shadows falling on it, so that they are sharp at few triangles, and into cells
/// where the sky's light changes across it; other triangles are lit at their corners.
/// </summary>
internal sealed class LightBaker
{
    /// <summary>How fine a face in the rooms is cut for the sky's light, in the mesh drawn near.</summary>
    public const float NearCell = 1.5f;

    private const int MaxCellsPerSide = 8;
    // A face left whole (the ground) takes every tree's shadow: only a runaway cut stops here.
    private const int MaxPiecesPerCell = 4000;
    private const float Lift = 2e-3f;
    private const float RayReach = 300f;

    /// <summary>Light that bounced more than once, in a room whose surfaces keep it: at most this many times the first bounce.</summary>
    private const float MaxInterreflection = 4f;

    /// <summary>The many-times bounced daylight in a room of white walls, as a share of the open sky's.</summary>
    private const float RoomFill = 0.9f;

    /// <summary>How close a surface darkens a point (a corner, a contact), and by how much at most.</summary>
    private const float CornerReach = 0.6f, CornerShade = 0.55f;

    private readonly Occluders[] _occluders;
    private readonly Sunlight _sun;
    private readonly Vector3[] _rays;
    private readonly float _sunToSky;

    /// <param name="occluders">Every set whose solids shade the mesh (the building's, and a piece's own parts).</param>
    public LightBaker(Sunlight sun, int rays, params Occluders[] occluders)
    {
        _sun = sun;
        _occluders = occluders;
        _rays = HemisphereRays(rays);
        _sunToSky = sun.Sun / MathF.Max(sun.Sky, 1e-3f);
    }

    /// <summary>Directions about +z, spread so that each carries the same share of a surface's light (cosine-weighted).</summary>
    private static Vector3[] HemisphereRays(int n)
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

    /// <summary>The mesh with light in its second coordinates; <paramref name="toScene"/> places it among the occluders.</summary>
    /// <param name="cell">How fine a face is cut for the sky's light, given its centre in the scene; 0 cuts it only along shadows.</param>
    /// <param name="split">Which faces (by their centre in the scene) are cut along their shadows; the others stay whole, lit at their corners.</param>
    public Mesh Bake(Mesh mesh, Matrix4x4 toScene, Func<Vector3, float> cell, Func<Vector3, bool>? split = null)
    {
        var output = new Output(mesh);
        var normalMatrix = Matrix4x4.Invert(toScene, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        var copied = new Dictionary<int, int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            var target = new List<int>();
            for (int k = 0; k < indices.Length;)
            {
                if (k + 5 < indices.Length && IsQuad(indices, k) && (split == null || split(QuadCentre(mesh, indices[k], toScene))))
                {
                    BakeQuad(mesh, indices[k], toScene, normalMatrix, cell, output, target);
                    k += 6;
                    continue;
                }
                for (int j = 0; j < 3; j++)
                {
                    int v = indices[k + j];
                    if (!copied.TryGetValue(v, out int copy))
                    {
                        var p = Vector3.Transform(mesh.Positions[v], toScene);
                        var n = SceneNormal(mesh, v, normalMatrix);
                        float sun = SunAt(p, n);
                        copied[v] = copy = output.Add(v, mesh.Positions[v], Normal(mesh, v), Uv(mesh, v), sun, SkyAt(p, n));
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

    private static Vector3 QuadCentre(Mesh mesh, int a, Matrix4x4 toScene) =>
        Vector3.Transform((mesh.Positions[a] + mesh.Positions[a + 2]) / 2, toScene);

    private static Vector3 Normal(Mesh mesh, int v) => mesh.Normals.Length > v ? mesh.Normals[v] : Vector3.UnitY;
    private static Vector2 Uv(Mesh mesh, int v) => mesh.Uv.Length > v ? mesh.Uv[v] : Vector2.Zero;

    private static Vector3 SceneNormal(Mesh mesh, int v, Matrix4x4 normalMatrix)
    {
        var n = Vector3.TransformNormal(Normal(mesh, v), normalMatrix);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    private void BakeQuad(Mesh mesh, int a, Matrix4x4 toScene, Matrix4x4 normalMatrix, Func<Vector3, float> cellAt, Output output, List<int> target)
    {
        float cell = cellAt(QuadCentre(mesh, a, toScene));
        // In the mesh: a at (0, 0), b at (0, 1), c at (1, 1), d at (1, 0) of the face's (s, t).
        Vector3 pa = Vector3.Transform(mesh.Positions[a], toScene), pb = Vector3.Transform(mesh.Positions[a + 1], toScene);
        Vector3 pc = Vector3.Transform(mesh.Positions[a + 2], toScene), pd = Vector3.Transform(mesh.Positions[a + 3], toScene);
        var sAxis = pd - pa;
        var tAxis = pb - pa;
        var normal = SceneNormal(mesh, a, normalMatrix);
        float facing = Vector3.Dot(normal, _sun.TowardSun);

        int ns = cell > 0 ? Math.Clamp((int)MathF.Ceiling(sAxis.Length() / cell), 1, MaxCellsPerSide) : 1;
        int nt = cell > 0 ? Math.Clamp((int)MathF.Ceiling(tAxis.Length() / cell), 1, MaxCellsPerSide) : 1;
        var shadows = facing > 1e-3f ? Shadows(new[] { pa, pb, pc, pd }, pa, sAxis, tAxis, normal, facing) : new List<List<Vector2>>();

        Vector3 ma = mesh.Positions[a], mb = mesh.Positions[a + 1], md = mesh.Positions[a + 3];
        Vector2 ua = Uv(mesh, a), ub = Uv(mesh, a + 1), ud = Uv(mesh, a + 3);
        var meshNormal = Normal(mesh, a);
        var sky = new Dictionary<(int, int), float>();
        float SkyOf(Vector2 f)
        {
            var key = ((int)MathF.Round(f.X * 4096), (int)MathF.Round(f.Y * 4096));
            if (!sky.TryGetValue(key, out float k)) sky[key] = k = SkyAt(pa + sAxis * f.X + tAxis * f.Y, normal);
            return k;
        }

        for (int j = 0; j < nt; j++)
            for (int i = 0; i < ns; i++)
            {
                float s0 = (float)i / ns, s1 = (float)(i + 1) / ns, t0 = (float)j / nt, t1 = (float)(j + 1) / nt;
                var pieces = new List<(List<Vector2> Polygon, bool Covered)> { (new List<Vector2> { new(s0, t0), new(s1, t0), new(s1, t1), new(s0, t1) }, false) };
                foreach (var shadow in shadows)
                {
                    if (pieces.Count >= MaxPiecesPerCell) break;
                    var next = new List<(List<Vector2>, bool)>();
                    foreach (var (polygon, covered) in pieces)
                    {
                        if (covered) { next.Add((polygon, true)); continue; }
                        var (min, max) = ConvexPolygon.Box(polygon);
                        var (hmin, hmax) = ConvexPolygon.Box(shadow);
                        if (!ConvexPolygon.BoxesOverlap(min, max, hmin, hmax)) { next.Add((polygon, false)); continue; }
                        var outside = new List<List<Vector2>>();
                        var inside = ConvexPolygon.Split(polygon, shadow, outside);
                        if (inside == null) { next.Add((polygon, false)); continue; }
                        foreach (var o in outside) next.Add((o, false));
                        next.Add((inside, true));
                    }
                    pieces = next;
                }
                foreach (var (polygon, covered) in pieces)
                {
                    float sun = 0f;
                    if (facing > 1e-3f)
                    {
                        // A hull may be larger than what it stands for (the hull of a bent part): the ray decides.
                        var c = ConvexPolygon.Centroid(polygon);
                        sun = covered && Shaded(pa + sAxis * c.X + tAxis * c.Y + normal * Lift) ? 0f : facing;
                    }
                    int first = -1;
                    foreach (var f in polygon)
                    {
                        int v = output.Add(a, ma + (md - ma) * f.X + (mb - ma) * f.Y, meshNormal, ua + (ud - ua) * f.X + (ub - ua) * f.Y, sun, SkyOf(f));
                        if (first < 0) first = v;
                    }
                    // Counter-clockwise in (s, t) is the builder's winding turned round.
                    for (int k = 1; k + 1 < polygon.Count; k++) target.AddRange(new[] { first, first + k + 1, first + k });
                }
            }
    }

    /// <summary>The outlines on the face (in its (s, t), 0 to 1) of the solids between it and the sun.</summary>
    private List<List<Vector2>> Shadows(Vector3[] corners, Vector3 origin, Vector3 sAxis, Vector3 tAxis, Vector3 normal, float facing)
    {
        var result = new List<List<Vector2>>();
        float s2 = sAxis.LengthSquared(), t2 = tAxis.LengthSquared();
        if (s2 < 1e-10f || t2 < 1e-10f) return result;
        var toSun = _sun.TowardSun;
        var candidates = new List<Solid>();
        foreach (var occluders in _occluders)
            foreach (int i in occluders.TowardSunOf(corners))
                if (Casts(occluders[i])) candidates.Add(occluders[i]);
        // Nearest first: once one solid's shadow covers the whole face, those beyond it change nothing.
        candidates.Sort((x, y) => Nearest(x, toSun).CompareTo(Nearest(y, toSun)));
        foreach (var solid in candidates)
            {
                var points = new List<Vector3>();
                var behind = new List<Vector3>();
                foreach (var p in solid.Corners)
                    (Vector3.Dot(p - origin, normal) >= 0 ? points : behind).Add(p);
                if (points.Count == 0 || points.All(p => Vector3.Dot(p - origin, normal) < 1e-3f)) continue;
                // What lies behind the face's plane casts nothing on it: the solid is cut at the plane.
                int front = points.Count;
                foreach (var q in behind)
                    for (int k = 0; k < front; k++)
                    {
                        float dp = Vector3.Dot(points[k] - origin, normal), dq = Vector3.Dot(q - origin, normal);
                        points.Add(points[k] + (q - points[k]) * (dp / (dp - dq)));
                    }
                var flat = new List<Vector2>(points.Count);
                foreach (var p in points)
                {
                    var onPlane = p - toSun * (Vector3.Dot(p - origin, normal) / facing);
                    var r = onPlane - origin;
                    flat.Add(new Vector2(Vector3.Dot(r, sAxis) / s2, Vector3.Dot(r, tAxis) / t2));
                }
                var hull = ConvexPolygon.Simplified(ConvexPolygon.Hull(flat), MaxShadowCorners);
                if (hull.Count < 3) continue;
                var (min, max) = ConvexPolygon.Box(hull);
                if (!ConvexPolygon.BoxesOverlap(min, max, Vector2.Zero, Vector2.One)) continue;
                if (ConvexPolygon.Covers(hull, Vector2.Zero, Vector2.One))
                {
                    result.Clear();
                    result.Add(hull);
                    return result;
                }
                result.Add(hull);
            }
        return result;
    }

    private static float Nearest(Solid s, Vector3 toSun) => MathF.Min(Vector3.Dot(s.Min, toSun), Vector3.Dot(s.Max, toSun));

    /// <summary>
    /// Rods and slats (frames, handles, legs) cast shadows thinner than the cuts they would cost:
    /// they shade what rays test, but cut no face.
    /// </summary>
    private static bool Casts(Solid s) => !IsRodOrSlat(s.Max - s.Min);

    /// <summary>
    /// Whether something of this size is a rod or a slat (its two smaller sides under 10 cm): too
    /// thin for a shadow across it, or its own, to be worth a cut.
    /// </summary>
    public static bool IsRodOrSlat(Vector3 size)
    {
        Span<float> d = stackalloc float[] { size.X, size.Y, size.Z };
        d.Sort();
        return d[1] < 0.1f;
    }

    /// <summary>A round solid's shadow (a crown's) as a polygon of at most this many corners: each costs a cut through the faces it falls on.</summary>
    private const int MaxShadowCorners = 10;

    private bool Shaded(Vector3 p)
    {
        foreach (var o in _occluders)
            if (o.Shades(p)) return true;
        return false;
    }

    /// <summary>The sun's share at a point facing along the normal: the cosine, or 0 in shadow.</summary>
    public float SunAt(Vector3 p, Vector3 n)
    {
        float facing = Vector3.Dot(n, _sun.TowardSun);
        if (facing <= 0) return 0f;
        return Shaded(p + n * Lift) ? 0f : facing;
    }

    private bool FirstHit(Vector3 origin, Vector3 dir, out Solid solid, out Vector3 point, out Vector3 normal)
    {
        solid = default;
        point = default;
        normal = default;
        float best = RayReach;
        bool any = false;
        foreach (var o in _occluders)
            if (o.FirstHit(origin, dir, best, out int i, out float t, out var n))
            {
                best = t;
                solid = o[i];
                normal = n;
                any = true;
            }
        if (any) point = origin + dir * best;
        return any;
    }

    /// <summary>
    /// The sky's and the bounced light's share at a point facing along the normal, against what
    /// an open upward surface gets from the sky: rays over the hemisphere that reach the sky
    /// bring its light; those that meet a surface bring what that surface reflects of the sun
    /// on it and of the sky, which is taken to reach it as it reaches this point.
    /// </summary>
    public float SkyAt(Vector3 p, Vector3 normal)
    {
        var helper = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, normal));
        var w = Vector3.Cross(normal, u);
        var origin = p + normal * Lift;
        int open = 0, close = 0;
        float sunBounce = 0f, albedo = 0f;
        int hits = 0;
        foreach (var r in _rays)
        {
            var dir = u * r.X + w * r.Y + normal * r.Z;
            if (!FirstHit(origin, dir, out var solid, out var hit, out var n))
            {
                open++;
                continue;
            }
            hits++;
            if (Vector3.DistanceSquared(hit, origin) < CornerReach * CornerReach) close++;
            albedo += solid.Albedo;
            sunBounce += solid.Albedo * SunAt(hit, n);
        }
        float openShare = (float)open / _rays.Length;
        if (hits == 0) return openShare;
        float meanAlbedo = albedo / hits;
        float firstBounce = (sunBounce * _sunToSky + albedo * openShare) / _rays.Length;
        // Surrounded by light surfaces (a room), light bounces on: the enclosure's geometric series.
        float kept = meanAlbedo * (1f - openShare);
        float interreflection = MathF.Min(1f / MathF.Max(1f - kept, 1e-3f), MaxInterreflection);
        // Daylight that has bounced about a room many times reaches every corner of it, least
        // where surfaces close by hide the room (corners, under furniture).
        float closeShare = (float)close / _rays.Length;
        float fill = RoomFill * meanAlbedo * (1f - openShare) * (1f - CornerShade * closeShare / MathF.Max(1f - openShare, 1e-3f));
        return openShare + firstBounce * interreflection + fill;
    }

    /// <summary>The baked mesh being made: each vertex takes its source's colour, and its light in the second coordinates.</summary>
    private sealed class Output
    {
        private readonly Mesh _source;
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Vector2> _light = new();
        private readonly List<Color> _colors = new();

        public Output(Mesh source) => _source = source;

        public List<int[]> SubMeshes { get; } = new();

        public int Add(int from, Vector3 position, Vector3 normal, Vector2 uv, float sun, float sky)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            _light.Add(new Vector2(sun, 1f + sky));
            _colors.Add(_source.Colors.Length > from ? _source.Colors[from] : Color.White);
            return _positions.Count - 1;
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name)
            {
                Positions = _positions.ToArray(),
                Normals = _normals.ToArray(),
                Uv = _source.Uv.Length > 0 ? _uv.ToArray() : Array.Empty<Vector2>(),
                Uv2 = _light.ToArray(),
                Colors = _colors.ToArray(),
            };
            mesh.SubMeshCount = Math.Max(1, SubMeshes.Count);
            for (int s = 0; s < SubMeshes.Count; s++) mesh.SetIndices(SubMeshes[s], s);
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
