/*
 * Checks what is drawn beyond the distance where furniture turns simpler. Start runs a real
 * building scene with the wanted pieces, Parts collects a piece's mesh filters, and MeshAt tells
 * which mesh each one draws at a given distance. Near and far are then compared by triangle count
 * and by outline, for single pieces, for the floor's batches and for doors. The scene runner works
 * with process-wide statics, so these are reset before and after each test.
 */
using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Generation.Lighting;
using Atrium.Scenes;

namespace Atrium.Tests.Generation;

/// <summary>
/// xUnit runs the tests of one collection one after another, which tests that reset the same
/// process-wide statics need.
/// </summary>
[Collection("Statics")]
public sealed class FarMeshTests : IDisposable
{
    /// <summary>
    /// One past the switch to the simpler mesh, so that Far - 2 is one short of it.
    /// </summary>
    private const float Far = FurnitureBuilder.SimpleBeyond + 1f;
    private readonly SceneRunner _runner = TestRunners.Create();

    /// <summary>
    /// Field initialisers run before this body, so the runner already exists when the statics are
    /// reset.
    /// </summary>
    public FarMeshTests() => TestRunners.ResetProcessStatics();

    public void Dispose()
    {
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    private BuildingScene Start(params FurnitureKind[] kinds)
    {
        var description = new DescriptionBuilder();
        // Two columns 2.6 apart and rows 0.9 apart: number 3 stands at (3.8, 2.1). Without kinds
        // the building stays unfurnished.
        for (int i = 0; i < kinds.Length; i++) description.Furniture(kinds[i], new Vector2(1.2f + i % 2 * 2.6f, 1.2f + i / 2 * 0.9f));
        return TestRunners.StartBuilding(_runner, description, frames: 2);
    }

    private static List<MeshFilter> Parts(SceneObject piece) =>
        piece.GetComponentsInChildren<MeshFilter>(includeInactive: true).Where(f => f.SceneObject.Name == "Part").ToList();

    private static int Triangles(IEnumerable<MeshFilter> parts, float distance) => parts.Sum(p => p.MeshAt(distance)?.TriangleCount ?? 0);

    /// <summary>The box round what a piece's parts draw at a distance, in the piece's frame; null when nothing.</summary>
    private static Bounds? Drawn(SceneObject piece, IEnumerable<MeshFilter> parts, float distance)
    {
        // Starts from null rather than an empty box at the origin, which would stretch the outline
        // to that point.
        Bounds? all = null;
        foreach (var p in parts)
        {
            if (p.MeshAt(distance) is not { VertexCount: > 0 } mesh) continue;
            var b = mesh.Bounds.Transform(p.SceneObject.LocalToWorld * piece.WorldToLocal);
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        return all;
    }

    [Fact]
    public void Far_off_every_piece_draws_fewer_triangles_in_its_outline_and_leaves_out_its_rods()
    {
        var block = Start(FurnitureKind.All.ToArray());
        Assert.Equal(FurnitureKind.All.Count, block.Building.Furniture.Count);
        foreach (var (piece, kind) in block.Building.Furniture)
        {
            var parts = Parts(piece);
            Assert.True(Triangles(parts, Far) < Triangles(parts, Far - 2f), $"the {kind.Name} is not simpler far off");
            // Seen from above it keeps the outline of its solid parts, and their height.
            Bounds near = Drawn(piece, parts.Where(p => !Thin(p.Mesh!.Bounds.Size)), 0f)!.Value, far = Drawn(piece, parts, Far)!.Value;
            foreach (var (n, f, what) in new[] { (near.Min.X, far.Min.X, "left"), (near.Max.X, far.Max.X, "right"), (near.Min.Z, far.Min.Z, "back"), (near.Max.Z, far.Max.Z, "front"), (near.Max.Y, far.Max.Y, "top") })
                Assert.True(MathF.Abs(n - f) < 0.1f, $"the {kind.Name}'s {what} is at {n:F2} near and {f:F2} far");
            // Legs, handles, pipes and stems: a pixel wide or less from there.
            foreach (var part in parts.Where(p => Thin(p.Mesh!.Bounds.Size)))
                Assert.True(part.MeshAt(Far)!.TriangleCount == 0, $"a part of the {kind.Name} of {part.Mesh!.Bounds.Size} draws far off");
        }

        // Batched per floor, the floor's far mesh is the pieces' far meshes and is drawn from the same distance.
        var batched = block.SceneInterface.furnitureOrganizer!.FloorParents[0].GetComponentsInChildren<StaticBatch>()
            .Select(b => b.SceneObject.GetComponent<MeshFilter>()!)
            .Where(b => b.SceneObject.GetComponent<MeshRenderer>()!.Material?.Name != "Contact shadow").ToList();
        Assert.NotEmpty(batched);
        Assert.All(batched.Where(b => b.FarMesh != null), b => Assert.Equal(BuildingLight.PlainBeyond, b.FarDistance));
        // The block holds one piece of each kind, all on this floor, so its batches must add up to
        // all the furniture: nothing lost or drawn twice.
        Assert.Equal(Triangles(block.Building.Furniture.SelectMany(p => Parts(p.Object)), Far), Triangles(batched, Far));
    }

    private static bool Thin(Vector3 size)
    {
        // The middle size decides, so two sizes must be small: a rod of 0.03 by 0.7 by 0.03 is
        // judged by 0.03, a panel of 0.02 by 0.5 by 0.8 by 0.5.
        var d = new[] { size.X, size.Y, size.Z }.Order().ToArray();
        return d[1] < FurnitureBuilder.ThinBelow;
    }

    [Fact]
    public void Far_off_a_door_leaves_out_its_handle()
    {
        var block = Start();
        // Doors without a far mesh look the same at any distance and are passed over.
        var doors = block.Doors.Select(d => d.SceneObject.GetComponent<MeshFilter>()!).Where(f => f.FarMesh != null).ToList();
        Assert.NotEmpty(doors);
        foreach (var door in doors)
        {
            var far = door.MeshAt(Far)!;
            Assert.True(far.TriangleCount < door.MeshAt(0f)!.TriangleCount);
            // The leaf alone, as thick as it is.
            Assert.Equal(0.045f, far.Bounds.Size.Z, 3);
        }
    }
}
