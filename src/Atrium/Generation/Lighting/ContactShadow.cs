using System.Numerics;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Lighting;

/// <summary>
/// The shade a piece casts on what it stands on: a flat shape just above the floor or ground,
/// darkest under the piece and fading to nothing a little way out, drawn over the floor in the
/// transparent pass. It belongs to the piece, so it goes where the piece goes.
/// </summary>
public static class ContactShadow
{
    /// <summary>Above the floor's top, so the depth test keeps it in front of the floor.</summary>
    public const float Lift = 0.003f;

    /// <summary>How dark the floor is right under a piece.</summary>
    public const float Darkness = 0.32f;

    /// <summary>How far past a piece's edge its shade reaches.</summary>
    public const float Spread = 0.14f;

    /// <summary>
    /// Under a footprint (corners on the floor plane at <paramref name="height"/>): dark inside
    /// it, fading out over <see cref="Spread"/>. The mesh's bounds are the footprint's, so
    /// whatever measures the piece by its meshes (its collider, its place on the plan) does not
    /// take the fading rim for part of it.
    /// </summary>
    public static Mesh UnderRectangle(Vector2 min, Vector2 max, float height, float darkness = Darkness)
    {
        float y = height + Lift;
        var inner = Corners(min, max, y);
        var outer = Corners(min - new Vector2(Spread), max + new Vector2(Spread), y);
        var positions = inner.Concat(outer).ToArray();
        var colors = Enumerable.Repeat(new Color(0, 0, 0, darkness), 4).Concat(Enumerable.Repeat(new Color(0, 0, 0, 0), 4)).ToArray();
        var indices = new List<int> { 0, 1, 2, 0, 2, 3 };
        Rim(indices, 4);
        var mesh = Make(positions, colors, indices);
        mesh.Bounds = Bounds.FromMinMax(new Vector3(min.X, y, min.Y), new Vector3(max.X, y, max.Y));
        return mesh;
    }

    /// <summary>Round, under a tree's crown: dark at the trunk, fading out to the radius.</summary>
    public static Mesh UnderDisc(float radius, float height, float darkness = Darkness, int sides = 12)
    {
        float y = height + Lift;
        var positions = new List<Vector3> { new(0, y, 0) };
        var colors = new List<Color> { new(0, 0, 0, darkness) };
        for (int ring = 1; ring <= 2; ring++)
            for (int i = 0; i < sides; i++)
            {
                float a = -i * MathF.Tau / sides, r = radius * ring / 2f;
                positions.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
                colors.Add(new Color(0, 0, 0, ring == 1 ? darkness * 0.6f : 0f));
            }
        var indices = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % sides;
            // Wound so that the faces look up.
            indices.AddRange(new[] { 0, a, b });
            int oa = a + sides, ob = b + sides;
            indices.AddRange(new[] { a, ob, b, a, oa, ob });
        }
        return Make(positions.ToArray(), colors.ToArray(), indices);
    }

    /// <summary>Corners clockwise seen from above: the faces made of them look up.</summary>
    private static Vector3[] Corners(Vector2 min, Vector2 max, float y) => new Vector3[]
    {
        new(min.X, y, min.Y), new(min.X, y, max.Y), new(max.X, y, max.Y), new(max.X, y, min.Y),
    };

    /// <summary>The band between the inner corners 0–3 and the outer ones after them.</summary>
    private static void Rim(List<int> indices, int outer)
    {
        for (int i = 0; i < 4; i++)
        {
            int a = i, b = (i + 1) % 4, oa = outer + i, ob = outer + (i + 1) % 4;
            indices.AddRange(new[] { oa, ob, b, oa, b, a });
        }
    }

    private static Mesh Make(Vector3[] positions, Color[] colors, List<int> indices)
    {
        var mesh = new Mesh("Contact shadow")
        {
            Positions = positions,
            Normals = Enumerable.Repeat(Vector3.UnitY, positions.Length).ToArray(),
            Colors = colors,
        };
        mesh.SetIndices(indices.ToArray(), 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
