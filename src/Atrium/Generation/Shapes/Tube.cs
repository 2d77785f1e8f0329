using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Shapes;

/// <summary>Round shapes along +y from the origin: legs, pipes, pots, trunks and branches, narrowing or widening as they rise.</summary>
internal static class Tube
{
    /// <summary>
    /// A tube from the origin up to <paramref name="length"/>, <paramref name="bottom"/> wide in
    /// radius at its foot and <paramref name="top"/> at its head, lit smooth around.
    /// </summary>
    public static Mesh Make(float bottom, float top, float length, int sides, bool topCap = true, bool bottomCap = false, Color? tint = null)
    {
        sides = Math.Max(3, sides);
        var b = new MeshBuilder { VertexColor = tint ?? Color.White };
        // The side leans in by the narrowing, and so does its normal.
        float lean = (bottom - top) / MathF.Max(length, 1e-5f);
        int first = b.VertexCount;
        for (int i = 0; i <= sides; i++)
        {
            var (s, c) = Around(i, sides);
            var n = Vector3.Normalize(new Vector3(s, lean, c));
            b.AddVertex(new Vector3(s * bottom, 0, c * bottom), n, new Vector2((float)i / sides, 0));
            b.AddVertex(new Vector3(s * top, length, c * top), n, new Vector2((float)i / sides, 1));
        }
        for (int i = 0; i < sides; i++)
        {
            int a0 = first + 2 * i, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            // Around clockwise seen from above: (a0, b1, a1) faces out.
            b.AddTriangle(a0, b1, a1);
            b.AddTriangle(a0, b0, b1);
        }
        if (topCap && top > 0) Disc(b, top, length, sides, up: true);
        if (bottomCap && bottom > 0) Disc(b, bottom, 0, sides, up: false);
        return b.ToMesh("Tube");
    }

    /// <summary>A flat round plate facing up (or down) at height <paramref name="y"/>: a tube's cap, a drain, a hob's glass.</summary>
    public static void Disc(MeshBuilder b, float radius, float y, int sides, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int first = b.VertexCount;
        for (int i = 0; i <= sides; i++)
        {
            var (s, c) = Around(i, sides);
            b.AddVertex(new Vector3(s * radius, y, c * radius), n, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
        }
        // The centre after the rim: its first two triangles would otherwise be laid out as a
        // builder's quad, which light bakers take for a flat four-cornered face.
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < sides; i++)
        {
            if (up) b.AddTriangle(centre, first + i, first + i + 1);
            else b.AddTriangle(centre, first + i + 1, first + i);
        }
    }

    /// <summary>
    /// A ring between two radii at height <paramref name="y"/>, facing up: the rim of a basin or a
    /// pot, the burner ring of a hob.
    /// </summary>
    public static void Ring(MeshBuilder b, float inner, float outer, float y, int sides)
    {
        int first = b.VertexCount;
        for (int i = 0; i <= sides; i++)
        {
            var (s, c) = Around(i, sides);
            b.AddVertex(new Vector3(s * inner, y, c * inner), Vector3.UnitY, new Vector2(0.5f + s * 0.5f * inner / outer, 0.5f + c * 0.5f * inner / outer));
            b.AddVertex(new Vector3(s * outer, y, c * outer), Vector3.UnitY, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
        }
        for (int i = 0; i < sides; i++)
        {
            int i0 = first + 2 * i, o0 = i0 + 1, i1 = i0 + 2, o1 = i0 + 3;
            b.AddTriangle(i0, o0, o1);
            b.AddTriangle(i0, o1, i1);
        }
    }

    /// <summary>
    /// The inside of a round wall, seen from within: a basin's or a pot's inner face, from
    /// <paramref name="bottom"/> up to <paramref name="top"/>.
    /// </summary>
    public static void Inside(MeshBuilder b, float radius, float bottom, float top, int sides)
    {
        int first = b.VertexCount;
        for (int i = 0; i <= sides; i++)
        {
            var (s, c) = Around(i, sides);
            var n = new Vector3(-s, 0, -c);
            b.AddVertex(new Vector3(s * radius, bottom, c * radius), n, new Vector2((float)i / sides, 0));
            b.AddVertex(new Vector3(s * radius, top, c * radius), n, new Vector2((float)i / sides, 1));
        }
        for (int i = 0; i < sides; i++)
        {
            int a0 = first + 2 * i, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            b.AddTriangle(a0, a1, b1);
            b.AddTriangle(a0, b1, b0);
        }
    }

    /// <summary>The rotation that turns +y onto <paramref name="direction"/>, for a tube laid from one point towards another.</summary>
    public static Quaternion Towards(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>Sine and cosine of the i-th of n steps around, clockwise seen from above (+z towards +x).</summary>
    private static (float Sin, float Cos) Around(int i, int n)
    {
        float a = (float)i / n * MathF.Tau;
        return (MathF.Sin(a), MathF.Cos(a));
    }
}
