using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Scenes;

namespace Atrium.Tests.Walkthrough;

[Collection("Statics")]
public sealed class WalkFloorDetailTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly BuildingScene _block;

    public WalkFloorDetailTests()
    {
        TestRunners.ResetProcessStatics();
        _block = TestRunners.StartBuilding(_runner, new DescriptionBuilder().Floors(2), frames: 2);
    }

    public void Dispose()
    {
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    /// <summary>Whether each floor draws its baked meshes to a camera standing right at it.</summary>
    private bool[] DetailedUpClose() => _block.Building.Floors.Select(floor =>
    {
        var combined = floor.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => f.SceneObject.Name == CombineChildren.COMBINED_MESH_NAME && f.FarMesh != null).ToList();
        Assert.NotEmpty(combined);
        bool detailed = combined[0].MeshAt(0f) == combined[0].Mesh;
        Assert.All(combined, f => Assert.Equal(detailed, f.MeshAt(0f) == f.Mesh));
        return detailed;
    }).ToArray();

    [Fact]
    public void Walking_draws_only_the_viewers_floor_baked_and_all_floors_again_once_the_walk_is_left()
    {
        Assert.Equal(new[] { true, true }, DetailedUpClose());

        _block.Drone.SceneObject.SetActive(false);
        _block.Walk.Body.SetActive(true);
        _runner.RunFrames(3);
        Assert.Equal(0, _block.Walk.Controller.CurrentFloorIndex);
        Assert.Equal(new[] { true, false }, DetailedUpClose());

        var living = DescriptionBuilder.LivingRoom.Center;
        _block.Walk.Body.Position = _block.Building.Root.Position + new Vector3(living.X, _block.Building.FloorElevations[1], living.Y);
        _runner.RunFrames(3);
        Assert.Equal(1, _block.Walk.Controller.CurrentFloorIndex);
        Assert.Equal(new[] { false, true }, DetailedUpClose());

        _block.Walk.Body.SetActive(false);
        _block.Drone.SceneObject.SetActive(true);
        _runner.RunFrames(2);
        Assert.Equal(new[] { true, true }, DetailedUpClose());
    }
}
