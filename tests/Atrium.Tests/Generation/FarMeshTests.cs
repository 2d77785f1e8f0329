using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Generation.Lighting;
using Atrium.Scenes;

namespace Atrium.Tests.Generation;

[Collection("Statics")]
public sealed class FarMeshTests : IDisposable
{
    private const float Far = FurnitureBuilder.SimpleBeyond + 1f;
    private readonly SceneRunner _runner = TestRunners.Create();

    public FarMeshTests() => TestRunners.ResetProcessStatics();

    public void Dispose()
    {
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    private BuildingScene Start(params FurnitureKind[] kinds)
    {
        var description = new DescriptionBuilder();
        for (int i = 0; i < kinds.Length; i++) description.Furniture(kinds[i], new Vector2(1.2f, 1.2f + i * 1.4f));
        return TestRunners.StartBuilding(_runner, description, frames: 2);
    }

    private static List<MeshFilter> Parts(SceneObject piece) =>
        piece.GetComponentsInChildren<MeshFilter>(includeInactive: true).Where(f => f.SceneObject.Name == "Part").ToList();

    private static int Triangles(IEnumerable<MeshFilter> parts, float distance) => parts.Sum(p => p.MeshAt(distance)?.TriangleCount ?? 0);

    [Fact]
    public void Far_off_a_piece_leaves_out_its_thin_parts_and_keeps_the_rest_as_it_stands()
    {
        var block = Start(FurnitureKind.DiningTable, FurnitureKind.Plant, FurnitureKind.Sofa);
        var pieces = block.Building.Furniture.ToDictionary(p => p.Kind, p => Parts(p.Object));

        // The table's top alone: its legs are under a pixel wide from where the far meshes are drawn.
        var table = pieces[FurnitureKind.DiningTable];
        Assert.Equal(5, table.Count);
        var drawnFar = Assert.Single(table, p => p.MeshAt(Far)!.TriangleCount > 0);
        Assert.True(drawnFar.Mesh!.Bounds.Size.Y < 0.1f && drawnFar.Mesh.Bounds.Size.X > 1f);

        // The plant coarser, and as big.
        var plant = pieces[FurnitureKind.Plant];
        Assert.True(Triangles(plant, Far) < Triangles(plant, FurnitureBuilder.SimpleBeyond - 1f));
        foreach (var part in plant)
        {
            Bounds near = part.Mesh!.Bounds, far = part.MeshAt(Far)!.Bounds;
            Assert.True(Vector3.Distance(near.Size, far.Size) < 0.08f, $"{near.Size} near, {far.Size} far");
        }

        // The sofa has no thin part: it draws whole, as made without its shade.
        Assert.All(pieces[FurnitureKind.Sofa], p => Assert.True(p.MeshAt(Far)!.TriangleCount > 0));

        // Batched per floor, the floor's far mesh is the pieces' far meshes and is drawn from the same distance.
        var batched = block.SceneInterface.furnitureOrganizer!.FloorParents[0].GetComponentsInChildren<StaticBatch>()
            .Select(b => b.SceneObject.GetComponent<MeshFilter>()!)
            .Where(b => b.SceneObject.GetComponent<MeshRenderer>()!.Material?.Name != "Contact shadow").ToList();
        Assert.NotEmpty(batched);
        Assert.All(batched, b => Assert.Equal(BuildingLight.PlainBeyond, b.FarDistance));
        Assert.Equal(Triangles(pieces.Values.SelectMany(p => p), Far), Triangles(batched, Far));
    }

    [Fact]
    public void Far_off_a_door_leaves_out_its_handle()
    {
        var block = Start();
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
