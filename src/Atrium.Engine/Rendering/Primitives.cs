using System.Numerics;

namespace Atrium.Engine.Rendering;

/// <summary>Ready-made meshes centred on the origin, with normals and texture coordinates; sizes in metres.</summary>
public static class Primitives
{
    /// <summary>A box of the given size; each face carries the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size);
        return b.ToMesh("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box with only the given faces, for one whose other faces something always covers.</summary>
    public static Mesh Box(Vector3 size, BoxFaces faces)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, faces: faces);
        return b.ToMesh("Box");
    }

    /// <summary>A horizontal plane facing up (+y), size along x and z.</summary>
    public static Mesh Plane(Vector2 size, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        var start = new Vector3(-size.X / 2, 0, -size.Y / 2);
        for (int i = 0; i < subdivisions; i++)
        for (int j = 0; j < subdivisions; j++)
        {
            float x0 = size.X * i / subdivisions, x1 = size.X * (i + 1) / subdivisions;
            float z0 = size.Y * j / subdivisions, z1 = size.Y * (j + 1) / subdivisions;
            int v0 = b.AddVertex(start + new Vector3(x0, 0, z0), Vector3.UnitY, new Vector2((float)i / subdivisions, (float)j / subdivisions));
            int v1 = b.AddVertex(start + new Vector3(x0, 0, z1), Vector3.UnitY, new Vector2((float)i / subdivisions, (float)(j + 1) / subdivisions));
            int v2 = b.AddVertex(start + new Vector3(x1, 0, z1), Vector3.UnitY, new Vector2((float)(i + 1) / subdivisions, (float)(j + 1) / subdivisions));
            int v3 = b.AddVertex(start + new Vector3(x1, 0, z0), Vector3.UnitY, new Vector2((float)(i + 1) / subdivisions, (float)j / subdivisions));
            b.AddTriangle(v0, v1, v2);
            b.AddTriangle(v0, v2, v3);
        }
        return b.ToMesh("Plane");
    }

    /// <summary>An upright rectangle in the x–y plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(Vector2 size)
    {
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, new Vector3(size.X / 2, 0, 0), new Vector3(0, size.Y / 2, 0), Vector2.One);
        return b.ToMesh("Quad");
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) =>
        SphereBands(radius, segments, rings, firstRing: 0, "Sphere");

    /// <summary>
    /// The rings of a UV sphere that reach above <paramref name="cutHeight"/> (from its centre):
    /// for a sphere sunk into the ground, with the same vertices as the whole one above it.
    /// </summary>
    public static Mesh Dome(float radius, int segments, int rings, float cutHeight)
    {
        rings = Math.Max(2, rings);
        int first = 0;
        while (first < rings - 1 && -MathF.Cos((first + 1f) / rings * MathF.PI) * radius <= cutHeight) first++;
        return SphereBands(radius, segments, rings, first, "Dome");
    }

    private static Mesh SphereBands(float radius, int segments, int rings, int firstRing, string name)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        AddSurface(b, segments, rings, (u, v) =>
        {
            float theta = u * MathF.Tau;
            float phi = v * MathF.PI; // 0 at the bottom pole
            var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
            return (n * radius, n);
        }, firstRing, polesCollapse: true);
        return b.ToMesh(name);
    }

    /// <summary>An upright cylinder with caps; height along y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24) =>
        Cylinder(radius, height, segments, topCap: true, bottomCap: true);

    /// <summary>An upright cylinder with the caps asked for: a pot standing on the floor needs no bottom.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, bool topCap, bool bottomCap)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height / 2;
        AddSurface(b, segments, 1, (u, v) =>
        {
            float theta = u * MathF.Tau;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            return (n * radius + new Vector3(0, -h + v * height, 0), n);
        });
        if (topCap) AddDisc(b, radius, h, segments, up: true);
        if (bottomCap) AddDisc(b, radius, -h, segments, up: false);
        return b.ToMesh("Cylinder");
    }

    /// <summary>An upright capsule: total height along y including the two half spheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings) / 2 * 2;
        float cyl = MathF.Max(0f, height - 2 * radius);
        var b = new MeshBuilder();
        int half = rings / 2;
        // Rings over the lower cap, the cylinder (one band) and the upper cap.
        AddSurface(b, segments, rings + 1, (u, v) =>
        {
            float theta = u * MathF.Tau;
            float t = v * (rings + 1);
            float phi;
            float yOffset;
            if (t <= half) { phi = t / half * MathF.PI / 2; yOffset = -cyl / 2; }
            else if (t <= half + 1) { phi = MathF.PI / 2; yOffset = -cyl / 2 + (t - half) * cyl; }
            else { phi = MathF.PI / 2 + (t - half - 1) / half * MathF.PI / 2; yOffset = cyl / 2; }
            var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
            return (n * radius + new Vector3(0, yOffset, 0), n);
        }, firstRow: 0, polesCollapse: true);
        return b.ToMesh("Capsule");
    }

    /// <summary>
    /// A grid of rows from <paramref name="firstRow"/> up. Where the first and last rows end in a
    /// pole, half of their triangles have no area and are left out.
    /// </summary>
    private static void AddSurface(MeshBuilder b, int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> at,
        int firstRow = 0, bool polesCollapse = false)
    {
        int first = b.VertexCount;
        for (int r = firstRow; r <= rows; r++)
        for (int c = 0; c <= columns; c++)
        {
            float u = (float)c / columns, v = (float)r / rows;
            var (p, n) = at(u, v);
            b.AddVertex(p, n, new Vector2(u, v));
        }
        int stride = columns + 1;
        for (int r = firstRow; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            int v00 = first + (r - firstRow) * stride + c, v10 = v00 + 1, v01 = v00 + stride, v11 = v01 + 1;
            // u runs around +y clockwise from above and v upwards: (v00, v11, v01) faces outwards.
            if (!(polesCollapse && r == rows - 1)) b.AddTriangle(v00, v11, v01);
            if (!(polesCollapse && r == 0)) b.AddTriangle(v00, v10, v11);
        }
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float theta = (float)i / segments * MathF.Tau;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            b.AddVertex(new Vector3(s * radius, y, c * radius), n, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            // Seen from above, increasing theta turns clockwise (+z towards +x).
            if (up) b.AddTriangle(centre, first + i, first + i + 1);
            else b.AddTriangle(centre, first + i + 1, first + i);
        }
    }
}
