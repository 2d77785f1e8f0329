/*
 * Checks on the CPU, without a window, which triangles FacingGroups picks for a viewer. Build
 * sorts a mesh's triangles into a new order, and the range methods then fill two arrays with the
 * first triangle and the count of each run to draw. Check compares those runs with Faces, a plain
 * test of one triangle at a time, and allows extra triangles but no missing ones. BoxField and
 * Shapes supply the meshes, and the last test covers visibility by cell instead of by facing.
 */
using System.Numerics;
using Atrium.Desktop.Rendering;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;

namespace Atrium.Desktop.Tests.Rendering;

public sealed class FacingGroupsTests
{
    /// <summary>Boxes on a grid, each turned by the given heading, as one mesh.</summary>
    internal static Mesh BoxField(int nx, int ny, int nz, float spacing, float size, float heading = 0f)
    {
        var box = Primitives.Box(size);
        var instances = new List<CombineInstance>();
        for (int i = 0; i < nx; i++)
        for (int j = 0; j < ny; j++)
        for (int k = 0; k < nz; k++)
        {
            // Centres the grid on the origin: with nx = 4 and spacing 1.6, i runs through -1.5,
            // -0.5, 0.5 and 1.5, giving x = -2.4, -0.8, 0.8 and 2.4.
            var offset = new Vector3(i - (nx - 1) / 2f, j - (ny - 1) / 2f, k - (nz - 1) / 2f) * spacing;
            // Turning comes before moving, so each box turns about its own centre and the grid
            // stays in line with the axes.
            var transform = Matrix4x4.CreateFromQuaternion(Rotations.Heading(heading)) * Matrix4x4.CreateTranslation(offset);
            instances.Add(new CombineInstance(box, 0, transform));
        }
        // Merging leaves a single submesh, so GetIndices(0) covers the whole field.
        return Mesh.Combine(instances, mergeSubMeshes: true);
    }

    /// <summary>
    /// Puts flat faces along the axes, flat faces at 33 degrees and curved surfaces into one mesh,
    /// so groups and ungrouped triangles have to share one order.
    /// </summary>
    private static Mesh Shapes()
    {
        var instances = new List<CombineInstance>
        {
            new(BoxField(3, 2, 3, 1.5f, 1f), 0, Matrix4x4.Identity),
            new(BoxField(2, 2, 2, 2f, 0.7f, heading: 33f), 0, Matrix4x4.CreateTranslation(6, 0, 0)),
            new(Primitives.Sphere(1f), 0, Matrix4x4.CreateTranslation(-5, 1, 2)),
            new(Primitives.Cylinder(0.5f, 2f), 0, Matrix4x4.CreateTranslation(0, 4, 0)),
        };
        return Mesh.Combine(instances, mergeSubMeshes: true);
    }

    /// <summary>
    /// For an orthographic view, eye is the direction towards the viewer, not a point. Only the
    /// sign matters, so the normal is left unnormalised, and a triangle seen exactly edge-on counts
    /// as not facing.
    /// </summary>
    private static bool Faces(Mesh mesh, int[] indices, int triangle, Vector3 eye, bool orthographic)
    {
        var a = mesh.Positions[indices[3 * triangle]];
        var b = mesh.Positions[indices[3 * triangle + 1]];
        var c = mesh.Positions[indices[3 * triangle + 2]];
        var n = Vector3.Cross(b - a, c - a);
        return orthographic ? Vector3.Dot(n, eye) > 0 : Vector3.Dot(n, eye - a) > 0;
    }

    private static (int Kept, int Facing) Check(Mesh mesh, Vector3 eye, bool orthographic)
    {
        var indices = mesh.GetIndices(0);
        var facing = FacingGroups.Build(mesh.Positions, indices, out var order);
        // order[t] is the old index of the triangle now at place t. Sorted, it must give 0, 1, 2
        // and so on, which proves that no triangle was lost or doubled.
        Assert.Equal(Enumerable.Range(0, indices.Length / 3), order.Order());
        var firsts = new int[facing.MaxRanges];
        var counts = new int[facing.MaxRanges];
        int ranges = orthographic
            ? facing.FrontRangesFromDirection(eye, firsts, counts)
            : facing.FrontRangesFromPoint(eye, firsts, counts);
        var kept = new bool[order.Length];
        // Starting at -1 lets the first range begin at 0.
        int end = -1;
        for (int r = 0; r < ranges; r++)
        {
            Assert.True(counts[r] > 0);
            // After a range with first 0 and count 4, end is 4 and the next must start at 5 or
            // later. Starting at 4 fails too, because touching ranges should have been one.
            Assert.True(firsts[r] > end, "ranges overlap, touch or run backwards");
            end = firsts[r] + counts[r];
            for (int t = firsts[r]; t < end; t++) kept[t] = true;
        }
        Assert.True(end <= order.Length);
        int facingCount = 0;
        for (int t = 0; t < order.Length; t++)
        {
            // Ranges count places in the new order, while the indices are still in the old one, so
            // order[t] leads back to the triangle.
            if (!Faces(mesh, indices, order[t], eye, orthographic)) continue;
            facingCount++;
            Assert.True(kept[t], $"triangle {order[t]} faces {eye} but was left out");
        }
        return (kept.Count(k => k), facingCount);
    }

    /// <summary>
    /// Shapes has its first field's upper boxes centred at y = 0.75 with half size 0.5, so their
    /// tops lie at 1.25. The left column's right-hand sides lie at x = -1.5 + 0.5 = -1. The rows
    /// just off those planes probe rounding in the facing test.
    /// </summary>
    public static TheoryData<float, float, float, bool> Viewers => new()
    {
        { 0, 1, -20, false },
        { 30, 25, 40, false },
        { 0.2f, 0.1f, 0.3f, false },   // inside a box of the field
        { 1.5f, 1.25f, -9f, false },   // on the plane of the upper boxes' tops
        { 0.3f, 1.2505f, -9f, false }, // a hair above it
        { -1f, 0.3f, -9f, false },     // on the plane of some boxes' sides
        { -0.999f, 0.3f, 3f, false },  // a hair in front of them
        { 400, -300, 900, false },
        { 0, 0, 0, false },
        { 0, 0, -1, true },
        { 1, 1, -1, true },
        { 0, 1, 0, true },             // along the tops: edge-on for the sides
        { -0.3f, 0.8f, 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(Viewers))]
    public void Every_triangle_that_faces_the_viewer_is_kept(float x, float y, float z, bool orthographic)
    {
        var (kept, facing) = Check(Shapes(), new Vector3(x, y, z), orthographic);
        Assert.True(kept >= facing);
    }

    [Fact]
    public void A_box_field_seen_from_outside_keeps_about_half()
    {
        var field = BoxField(5, 3, 5, 2f, 1f);
        int total = field.GetIndices(0).Length / 3;
        var (kept, facing) = Check(field, new Vector3(7, 9, -30), orthographic: false);
        // The field reaches 4.5 in x and z and 2.5 in y, and the eye is beyond all three. Each of
        // the 75 boxes shows three faces, so 450 of 900 triangles face it, and up to 45 more may
        // be kept.
        Assert.Equal(total / 2, facing);
        Assert.InRange(kept, facing, facing + total / 20);
        var (keptOrtho, _) = Check(field, new Vector3(0.4f, 0.5f, -1f), orthographic: true);
        // Parallel faces all give the same answer to a direction, wherever they stand, so here no
        // surplus is allowed.
        Assert.Equal(total / 2, keptOrtho);
    }

    [Fact]
    public void Curved_and_sparse_faces_are_always_kept()
    {
        var sphere = Primitives.Sphere(1f);
        var facing = FacingGroups.Build(sphere.Positions, sphere.GetIndices(0), out _);
        Assert.Equal(0, facing.GroupCount);
        var lone = Primitives.Box(1f);
        var box = FacingGroups.Build(lone.Positions, lone.GetIndices(0), out _);
        var firsts = new int[box.MaxRanges];
        var counts = new int[box.MaxRanges];
        // Only the two triangles of the front face look at this point, yet all 12 come back as one
        // range: two triangles per direction are too few to be grouped.
        Assert.Equal(1, box.FrontRangesFromPoint(new Vector3(0, 0, -5), firsts, counts));
        Assert.Equal(12, counts[0]);
    }

    [Theory]
    [InlineData(0.05f, 4)]
    [InlineData(2f, 2)]
    public void A_face_drawn_whatever_the_cells_keeps_its_neighbours_of_one_plane_drawn_with_it_when_their_cell_is_hidden(float gap, int drawn)
    {
        // Two squares side by side in one plane, facing up: the first in no cell (drawn always), the
        // second in cell 2. Near each other they keep their order in one run, which must then be drawn always.
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0));
        b.AddQuad(new Vector3(1 + gap, 0, 0), new Vector3(1 + gap, 0, 1), new Vector3(2 + gap, 0, 1), new Vector3(2 + gap, 0, 0));
        var mesh = b.ToMesh("Squares");
        var indices = mesh.GetIndices(0);
        Assert.Equal(4, indices.Length / 3);
        // One mask per triangle, in the old order, with a bit for each cell it belongs to.
        var cells = new ulong[] { 0, 0, 1UL << 2, 1UL << 2 };
        var facing = FacingGroups.Build(mesh.Positions, indices, cells, out _);
        var firsts = new int[facing.MaxRanges];
        var counts = new int[facing.MaxRanges];
        // No cell is visible, so the second square is drawn only if it shares a run with the
        // first. It starts at x = 1.05 in the near case and at x = 3 in the far one.
        int ranges = facing.AllRanges(visibleCells: 0, firsts, counts);
        Assert.Equal(drawn, counts[..ranges].ToArray().Sum());
    }
}
