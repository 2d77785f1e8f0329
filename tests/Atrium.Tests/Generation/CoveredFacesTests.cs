/*
 * Checks the leaving out of hidden faces at three levels: the CoveredFaces calculation on plain
 * boxes, the PieceBuilder that collects a group and makes its meshes at the end, and whole
 * buildings generated with and without it. The whole buildings come from one description,
 * EveryPart, so that differences between them are due to the leaving out alone. Triangles, Bottom
 * and Foot measure the resulting meshes, the last two in the frame of the furniture piece so that
 * its place and heading do not matter. Other furniture tests use EveryPart too, so a change to it
 * reaches them.
 */
using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Scenes;

namespace Atrium.Tests.Generation;

/// <summary>Faces that other solids always cover are left out of the generated building, and nothing a camera can see goes.</summary>
public sealed class CoveredFacesTests
{
    // A slab with a wall standing on it, as a floor has them.
    private static CoveredFaces Room(float? solidBelow = null)
    {
        // The slab is two boxes meeting at x = 2, 0.25 thick with the top at 0, so that a face can
        // lie across the seam. The wall is 0.3 thick and ends at 2.75. Below solidBelow everything
        // counts as solid, as ground does; null means no ground.
        var faces = new CoveredFaces(solidBelow);
        faces.AddSolid(new Vector3(0, -0.25f, 0), new Vector3(2, 0, 4));
        faces.AddSolid(new Vector3(2, -0.25f, 0), new Vector3(4, 0, 4));
        faces.AddSolid(new Vector3(0, 0, 0), new Vector3(0.3f, 2.75f, 4));
        return faces;
    }

    /// <summary>
    /// Covers may add up, but a face covered in part stays whole. The box from x 1.5 to 2.5 loses
    /// its bottom to both slab halves, while the one from 3.5 to 4.5 reaches past the slab's end at
    /// 4 and keeps it. The plinth's right face, from -0.6 to 0.45, is hidden by three things
    /// together: ground up to -0.15, the slab from -0.25 to 0 and the wall from 0 up. The slab's
    /// own left face runs from -0.25 to 0, so it shows above the ground and stays.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float?, BoxFaces> Cases => new()
    {
        { "standing on the slab", new(1, 0, 1), new(1.5f, 0.5f, 1.5f), null, BoxFaces.All & ~BoxFaces.Bottom },
        { "lifted off the slab", new(1, 0.1f, 1), new(1.5f, 0.5f, 1.5f), null, BoxFaces.All },
        { "on both halves of the slab", new(1.5f, 0, 1), new(2.5f, 0.5f, 1.5f), null, BoxFaces.All & ~BoxFaces.Bottom },
        { "over the slab's edge", new(3.5f, 0, 1), new(4.5f, 0.5f, 1.5f), null, BoxFaces.All },
        { "against the wall", new(0.3f, 0.5f, 1), new(0.8f, 1f, 1.5f), null, BoxFaces.All & ~BoxFaces.Left },
        { "against the wall and on the slab", new(0.3f, 0, 1), new(0.8f, 1f, 1.5f), null, BoxFaces.All & ~BoxFaces.Left & ~BoxFaces.Bottom },
        { "higher than the wall", new(0.3f, 2.5f, 1), new(0.8f, 3f, 1.5f), null, BoxFaces.All },
        { "buried in the wall: its top is seen on the plan", new(0.1f, 1, 1), new(0.2f, 2, 2), null, BoxFaces.Top },
        { "the slab in the ground, its edge partly out", new(0, -0.25f, 0), new(2, 0, 4), -0.15f, BoxFaces.All & ~BoxFaces.Bottom & ~BoxFaces.Right },
        { "a plinth in the ground against slab and wall", new(-0.1f, -0.6f, 0), new(0, 0.45f, 4), -0.15f, BoxFaces.All & ~BoxFaces.Bottom & ~BoxFaces.Right },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_face_goes_only_where_solid_lies_all_over_it(string what, Vector3 min, Vector3 max, float? solidBelow, BoxFaces expected)
    {
        // Compared inside Assert.True so that a failure prints the name of the case. In the slab
        // case the box asked about is also one of the room's solids, and must not hide itself.
        Assert.True(expected == Room(solidBelow).Visible(min, max), what);
    }

    [Fact]
    public void A_box_never_covers_itself_nor_its_twin()
    {
        // If equal boxes could cover each other, both would lose all their faces and nothing would
        // be drawn where they stand.
        var faces = new CoveredFaces();
        faces.AddSolid(Vector3.Zero, Vector3.One);
        faces.AddSolid(Vector3.Zero, Vector3.One);
        Assert.Equal(BoxFaces.All, faces.Visible(Vector3.Zero, Vector3.One));
    }

    [Fact]
    public void Glass_hides_nothing_behind_it_but_loses_its_own_covered_faces()
    {
        var scene = new Scene("Pieces");
        var materials = new BuildingMaterials();
        var pieces = new PieceBuilder(scene);
        var group = pieces.Group("Structure", null);
        // From here to EndCovered, boxes under the group get no mesh, because a box added later
        // may still cover a face of an earlier one.
        pieces.BeginCovered(group);
        var wall = pieces.BoxBetween("Wall", group, new Vector3(0, 0, 0), new Vector3(1, 2, 0.3f), materials.InteriorWall);
        // The three boxes stand in a row along x and touch at x = 1 and x = 2, so the pane shares
        // one face with each wall.
        var pane = pieces.BoxBetween("Glass", group, new Vector3(1, 0, 0), new Vector3(2, 2, 0.3f), materials.Glass);
        var beside = pieces.BoxBetween("Wall", group, new Vector3(2, 0, 0), new Vector3(3, 2, 0.3f), materials.InteriorWall);
        Assert.Null(wall.GetComponent<MeshFilter>()!.Mesh); // made only once the group is complete
        pieces.EndCovered();

        // A face is present if some normal points within about 8 degrees of its direction, since
        // the cosine of 8 degrees is 0.99.
        static bool Has(SceneObject box, Vector3 normal) => box.GetComponent<MeshFilter>()!.Mesh!.Normals.Any(n => Vector3.Dot(n, normal) > 0.99f);
        Assert.True(Has(wall, Vector3.UnitX) && Has(beside, -Vector3.UnitX));
        // The walls are solid and hide the pane's two ends, though the pane does not hide theirs.
        Assert.False(Has(pane, Vector3.UnitX) || Has(pane, -Vector3.UnitX));
        Assert.True(Has(pane, Vector3.UnitY) && Has(pane, -Vector3.UnitY) && Has(pane, Vector3.UnitZ));
        // A box made under another parent while a group is collected would be covered in the wrong frame.
        pieces.BeginCovered(group);
        Assert.Throws<InvalidOperationException>(() => pieces.BoxBetween("Stray", wall, Vector3.Zero, Vector3.One, materials.InteriorWall));
    }

    /// <summary>
    /// Three floors of two mirrored apartments with every kind of furniture, a balcony behind a
    /// glass door, windows on two sides, the common parts' window and the entrance.
    /// </summary>
    internal static BuildingDescription EveryPart() => new DescriptionBuilder().Floors(3).Mirrored().Entrance()
        .Window("south", 4.2f, width: 1.0f, height: 2.2f, sill: 0f).Balcony("south", 3.0f, width: 4.4f)
        .Window("west", 7.2f, width: 0.8f, height: 0.7f, sill: 1.5f)
        .CommonWindow("south", DescriptionBuilder.Width / 2, width: 1.4f, height: 0.8f, sill: 1.6f)
        .Wall(new Vector2(3.0f, 6.0f), new Vector2(5.5f, 6.0f))
        .Door("bathroom", new Vector2(4.4f, 6.0f), kind: "slide", width: 0.8f)
        .Furniture(FurnitureKind.Sofa, new Vector2(1.5f, 1.0f))
        .Furniture(FurnitureKind.CoffeeTable, new Vector2(1.5f, 2.2f))
        .Furniture(FurnitureKind.Armchair, new Vector2(0.9f, 3.5f), 90f)
        .Furniture(FurnitureKind.TvStand, new Vector2(1.6f, 5.0f), 180f)
        .Furniture(FurnitureKind.Plant, new Vector2(2.6f, 5.6f))
        .Furniture(FurnitureKind.KitchenCounter, new Vector2(1.65f, 8.35f), 180f)
        .Furniture(FurnitureKind.Fridge, new Vector2(0.7f, 7.0f), 90f)
        .Furniture(FurnitureKind.DiningTable, new Vector2(1.9f, 6.9f))
        .Furniture(FurnitureKind.Chair, new Vector2(1.9f, 6.2f))
        .Furniture(FurnitureKind.Bed, new Vector2(4.25f, 1.6f))
        .Furniture(FurnitureKind.Nightstand, new Vector2(5.2f, 3.2f), -90f)
        .Furniture(FurnitureKind.Wardrobe, new Vector2(4.25f, 5.6f), 180f)
        .Furniture(FurnitureKind.Bathtub, new Vector2(3.5f, 7.6f))
        .Furniture(FurnitureKind.Shower, new Vector2(5.0f, 8.2f), 180f)
        .Furniture(FurnitureKind.Toilet, new Vector2(4.4f, 8.4f), 180f)
        .Furniture(FurnitureKind.Washbasin, new Vector2(4.0f, 6.35f))
        .Build();

    private static GeneratedBuilding Generate(bool leaveOut, Scene? scene = null) =>
        BuildingGenerator.Generate(scene ?? new Scene("Gen"), EveryPart(), null, leaveOut);

    /// <summary>
    /// Inactive objects count too, and a filter without a mesh adds 0.
    /// </summary>
    private static int Triangles(SceneObject root) =>
        root.GetComponentsInChildren<MeshFilter>(includeInactive: true).Sum(f => f.Mesh?.TriangleCount ?? 0);

    /// <summary>Triangles facing straight down at the part's foot, in its piece's frame, as its geometry faces (not its normals).</summary>
    private static int Bottom(SceneObject part, SceneObject piece)
    {
        var mesh = part.GetComponent<MeshFilter>()!.Mesh!;
        // Vectors are rows here, so the product reads from left to right: part to world, then
        // world to piece.
        var toPiece = part.LocalToWorld * piece.WorldToLocal;
        var p = mesh.Positions.Select(v => Vector3.Transform(v, toPiece)).ToArray();
        float foot = p.Min(v => v.Y);
        int count = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (int t = 0; t < idx.Length; t += 3)
            {
                var (a, b, c) = (p[idx[t]], p[idx[t + 1]], p[idx[t + 2]]);
                // The cross product of two edges points to the side the winding faces, whatever
                // normals the mesh stores. Its length is twice the triangle's area, so the check
                // below drops triangles too small to have a direction.
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() > 1e-12f && Vector3.Normalize(n).Y < -0.99f && MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < foot + 1e-3f) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Height of the underside of the part's box in the piece's frame, where the floor is at 0:
    /// below 1e-3 the part stands on the floor.
    /// </summary>
    private static float Foot(SceneObject part, SceneObject piece)
    {
        var mesh = part.GetComponent<MeshFilter>()!.Mesh!;
        return mesh.Bounds.Transform(part.LocalToWorld * piece.WorldToLocal).Min.Y;
    }

    [Fact]
    public void Furniture_standing_on_the_floor_has_no_bottom_and_lifted_parts_keep_theirs()
    {
        var building = Generate(leaveOut: true);
        foreach (var (piece, kind) in building.Furniture)
        {
            // Parts left with no vertices are skipped: they have no lowest point, and Min in
            // Bottom would throw on them.
            var parts = piece.Children.Where(c => c.Name == "Part" && c.GetComponent<MeshFilter>()?.Mesh is { VertexCount: > 0 }).ToList();
            foreach (var part in parts.Where(part => Foot(part, piece) < 1e-3f))
                Assert.True(Bottom(part, piece) == 0, $"a part of the {kind.Name} standing on the floor has a bottom");
        }
        // Lifted on legs, these pieces' largest parts are seen from under them.
        foreach (var kind in new[] { FurnitureKind.DiningTable, FurnitureKind.CoffeeTable, FurnitureKind.Nightstand, FurnitureKind.Sofa, FurnitureKind.Bed, FurnitureKind.TvStand })
        {
            var piece = building.Furniture.First(p => p.Kind == kind).Object;
            // Largest by the area it takes up seen from above, among parts more than 0.03 off the
            // floor, which leaves out the legs.
            var largest = piece.Children.Where(c => c.Name == "Part" && c.GetComponent<MeshFilter>()?.Mesh is { VertexCount: > 0 } && Foot(c, piece) > 0.03f)
                .MaxBy(c => { var b = c.GetComponent<MeshFilter>()!.Mesh!.Bounds.Transform(c.LocalToWorld * piece.WorldToLocal); return b.Size.X * b.Size.Z; })!;
            Assert.True(Bottom(largest, piece) > 0, $"the {kind.Name}'s largest part has no bottom");
        }
        // A plant's pot has no bottom, yet its rim shows round the soil.
        var pot = building.Furniture.First(p => p.Kind == FurnitureKind.Plant).Object.GetChild(0).GetComponent<MeshFilter>()!.Mesh!;
        Assert.DoesNotContain(pot.Normals, n => n.Y < -0.99f);
        Assert.Contains(pot.Normals, n => n.Y > 0.99f);
    }

    [Fact]
    public void The_building_has_far_fewer_triangles_and_the_same_colliders()
    {
        var scene = new Scene("Reduced");
        var reduced = Generate(leaveOut: true, scene);
        var full = Generate(leaveOut: false);
        var fullScene = full.Root.Scene;
        int fullCount = fullScene.FindComponents<MeshFilter>().Sum(f => f.Mesh?.TriangleCount ?? 0);
        int reducedCount = scene.FindComponents<MeshFilter>().Sum(f => f.Mesh?.TriangleCount ?? 0);
        // The lower limit of 1 keeps an empty building from passing as a reduced one; at least 5%
        // of the triangles must go. The walls, being boxes set against each other, must lose over
        // 30% on each floor.
        Assert.InRange(reducedCount, 1, (int)(fullCount * 0.95));
        for (int i = 0; i < reduced.Floors.Length; i++)
            Assert.True(Triangles(reduced.WallRoots[i]) < Triangles(full.WallRoots[i]) * 0.7);
        // Furniture is mostly rounded parts, of which only whole faces go.
        Assert.True(Triangles(reduced.FurnitureContainer) < Triangles(full.FurnitureContainer));

        // Colliders become sorted lines of text, so the order they were made in does not matter
        // and their bounds are compared to three decimals.
        static IEnumerable<string> Colliders(Scene s) => s.FindComponents<Collider>()
            .Select(c => $"{c.SceneObject.Name} {c.GetType().Name} {c.IsTrigger} {c.Bounds.Min:F3} {c.Bounds.Max:F3}").Order();
        // Both buildings take this step before their colliders are listed, so its effect on them
        // is compared as well.
        BuildingAssembly.FitFurniture(reduced);
        BuildingAssembly.FitFurniture(full);
        Assert.Equal(Colliders(fullScene), Colliders(scene));
    }
}
