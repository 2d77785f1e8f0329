using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Shapes;

/// <summary>
/// A box with rounded edges, for upholstery, cushions, bedding and porcelain: each face a little
/// smaller than the box, a strip along each edge and a triangle at each corner. The strips carry
/// the normals of the two faces they join and the corners those of their three, so the light
/// turns smoothly over the edge as over a rounded one, at a tenth of the triangles of a real
/// rounding. Strips and corners are made of the faces' own corners: 24 vertices, as a box has,
/// for the drawing and the light baking to work on.
/// </summary>
internal static class SoftBox
{
    /// <summary>
    /// A rounded box centred on the origin. Faces left out of <paramref name="faces"/> are not
    /// made, nor the edges and corners between left-out faces only.
    /// </summary>
    /// <param name="round">How far the rounding reaches in from each edge; at most a third of the smallest side.</param>
    public static Mesh Make(Vector3 size, float round, BoxFaces faces = BoxFaces.All, Color? tint = null)
    {
        var h = size * 0.5f;
        float r = MathF.Min(round, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) / 3f);
        var inner = h - new Vector3(r);
        var b = new Corners(new MeshBuilder { VertexColor = tint ?? Color.White });

        // The faces, lit at their corners like the edges: light on cushions and bedding is soft,
        // and cutting their many small faces along every shadow would multiply the triangles.
        foreach (var face in Faces)
        {
            if ((faces & face.Which) == 0) continue;
            var n = face.Normal;
            var (u, v) = Axes(n);
            var c = n * Vector3.Dot(h, Vector3.Abs(n));
            var du = u * Vector3.Dot(inner, Vector3.Abs(u));
            var dv = v * Vector3.Dot(inner, Vector3.Abs(v));
            Smooth(b, n, (c - du - dv, n), (c - du + dv, n), (c + du + dv, n), (c + du - dv, n));
        }

        // The edges, each between two faces.
        for (int i = 0; i < Faces.Length; i++)
            for (int j = i + 1; j < Faces.Length; j++)
            {
                var (fa, fb) = (Faces[i], Faces[j]);
                if (Vector3.Dot(fa.Normal, fb.Normal) != 0f || (faces & (fa.Which | fb.Which)) == 0) continue;
                var along = Vector3.Cross(fa.Normal, fb.Normal);
                float length = Vector3.Dot(inner, Vector3.Abs(along));
                // On face a's side the point lies on its plane, pulled in along b; and the other way round.
                var onA = fa.Normal * Vector3.Dot(h, Vector3.Abs(fa.Normal)) + fb.Normal * Vector3.Dot(inner, Vector3.Abs(fb.Normal));
                var onB = fa.Normal * Vector3.Dot(inner, Vector3.Abs(fa.Normal)) + fb.Normal * Vector3.Dot(h, Vector3.Abs(fb.Normal));
                var outward = Vector3.Normalize(fa.Normal + fb.Normal);
                Smooth(b, outward,
                    (onA - along * length, fa.Normal), (onA + along * length, fa.Normal),
                    (onB + along * length, fb.Normal), (onB - along * length, fb.Normal));
            }

        // The corners, each between three faces.
        foreach (float sx in Signs)
            foreach (float sy in Signs)
                foreach (float sz in Signs)
                {
                    var nx = new Vector3(sx, 0, 0);
                    var ny = new Vector3(0, sy, 0);
                    var nz = new Vector3(0, 0, sz);
                    if ((faces & (Which(nx) | Which(ny) | Which(nz))) == 0) continue;
                    var s = new Vector3(sx, sy, sz);
                    var px = s * new Vector3(h.X, inner.Y, inner.Z);
                    var py = s * new Vector3(inner.X, h.Y, inner.Z);
                    var pz = s * new Vector3(inner.X, inner.Y, h.Z);
                    Triangle(b, Vector3.Normalize(s), (px, nx), (py, ny), (pz, nz));
                }
        return b.Builder.ToMesh("Soft box");
    }

    private static readonly float[] Signs = { -1f, 1f };

    private static readonly (BoxFaces Which, Vector3 Normal)[] Faces =
    {
        (BoxFaces.Right, Vector3.UnitX), (BoxFaces.Left, -Vector3.UnitX),
        (BoxFaces.Top, Vector3.UnitY), (BoxFaces.Bottom, -Vector3.UnitY),
        (BoxFaces.Front, Vector3.UnitZ), (BoxFaces.Back, -Vector3.UnitZ),
    };

    private static BoxFaces Which(Vector3 normal) => Faces.First(f => f.Normal == normal).Which;

    /// <summary>Two directions across a face, turned so that a quad p0..p3 from them faces along <paramref name="normal"/>.</summary>
    private static (Vector3 U, Vector3 V) Axes(Vector3 normal)
    {
        var a = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var b = Vector3.Cross(normal, a);
        // AddQuad's p0 (−u −v), p1 (−u +v), p2 (+u +v): its normal is cross(2v, 2u + 2v) = 4 v × u.
        return Vector3.Dot(Vector3.Cross(b, a), normal) > 0 ? (a, b) : (b, a);
    }

    /// <summary>
    /// A quad whose corners keep their own normals. Its triangles are not laid out as a builder's
    /// quad, so that a light baker takes its corners one by one instead of as a flat face.
    /// </summary>
    private static void Smooth(Corners b, Vector3 outward, (Vector3 P, Vector3 N) c0, (Vector3 P, Vector3 N) c1, (Vector3 P, Vector3 N) c2, (Vector3 P, Vector3 N) c3)
    {
        bool facing = Vector3.Dot(Vector3.Cross(c2.P - c1.P, c3.P - c1.P), outward) >= 0;
        int v0 = b.At(c0.P, c0.N), v1 = b.At(c1.P, c1.N), v2 = b.At(c2.P, c2.N), v3 = b.At(c3.P, c3.N);
        if (facing)
        {
            b.Triangle(v1, v2, v3);
            b.Triangle(v1, v3, v0);
        }
        else
        {
            b.Triangle(v1, v0, v3);
            b.Triangle(v1, v3, v2);
        }
    }

    /// <summary>A triangle wound to face along <paramref name="outward"/>.</summary>
    private static void Triangle(Corners b, Vector3 outward, (Vector3 P, Vector3 N) c0, (Vector3 P, Vector3 N) c1, (Vector3 P, Vector3 N) c2)
    {
        int v0 = b.At(c0.P, c0.N), v1 = b.At(c1.P, c1.N), v2 = b.At(c2.P, c2.N);
        if (Vector3.Dot(Vector3.Cross(c1.P - c0.P, c2.P - c0.P), outward) >= 0) b.Triangle(v0, v1, v2);
        else b.Triangle(v0, v2, v1);
    }

    /// <summary>A builder that makes each corner (a position with its normal) once.</summary>
    private sealed class Corners(MeshBuilder builder)
    {
        private readonly Dictionary<(int, int, int, int, int, int), int> _made = new();

        public MeshBuilder Builder { get; } = builder;

        public int At(Vector3 p, Vector3 n)
        {
            // Points a micrometre apart are one: the faces' and the edges' sums differ by rounding.
            var key = ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f),
                (int)MathF.Round(n.X), (int)MathF.Round(n.Y), (int)MathF.Round(n.Z));
            if (!_made.TryGetValue(key, out int v)) _made[key] = v = Builder.AddVertex(p, n, Vector2.Zero);
            return v;
        }

        /// <summary>Led by its largest index, no two triangles can be taken for a builder's quad (see Tube.Disc).</summary>
        public void Triangle(int v0, int v1, int v2)
        {
            while (v0 < v1 || v0 < v2) (v0, v1, v2) = (v1, v2, v0);
            Builder.AddTriangle(v0, v1, v2);
        }
    }
}
