/*
 * Checks which floors are drawn with near meshes and which with far ones as the view switches
 * between drone, walk and overhead plan, and as upper floors are lifted away. Each test changes
 * the view, runs frames so the scene can react, then compares one bool per floor, lowest first,
 * for the structure and for the furniture. The constructor and Dispose wrap each test, since xUnit
 * makes a new instance per test, and the shared collection keeps these classes from running in
 * parallel over the process statics.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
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
        // The table gives the furniture groups something to measure; a group with no mesh that has
        // a far version would fail the check rather than count as far.
        _block = TestRunners.StartBuilding(_runner, new DescriptionBuilder().Floors(2).Furniture(FurnitureKind.DiningTable, new Vector2(1.5f, 2f)), frames: 2);
    }

    public void Dispose()
    {
        // The runner goes first, so the statics are reset only after the scene that used them is
        // disposed.
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    /// <summary>Whether each floor draws its baked meshes to a camera standing right at it.</summary>
    private bool[] DetailedUpClose() => _block.Building.Floors.Select(floor => DetailedUpClose(floor, f => f.SceneObject.Name == CombineChildren.COMBINED_MESH_NAME)).ToArray();

    /// <summary>Whether each floor's furniture draws its near meshes to a camera standing right at it.</summary>
    private bool[] FurnitureDetailedUpClose() => _block.SceneInterface.furnitureOrganizer!.FloorParents
        .Select(group => DetailedUpClose(group, f => f.SceneObject.GetComponent<StaticBatch>() != null)).ToArray();

    /// <summary>
    /// Asks each mesh filter what it draws at distance 0: its own Mesh means full detail, anything
    /// else means it is held to less even up close. Filters without a FarMesh are left out, and
    /// inactive objects are included so a hidden floor is still measured.
    /// </summary>
    private static bool DetailedUpClose(SceneObject root, Func<MeshFilter, bool> drawn)
    {
        var meshes = root.GetComponentsInChildren<MeshFilter>(includeInactive: true).Where(f => drawn(f) && f.FarMesh != null).ToList();
        // Assert.All passes on an empty list and meshes[0] would throw, so an empty selection has
        // to fail here.
        Assert.NotEmpty(meshes);
        bool detailed = meshes[0].MeshAt(0f) == meshes[0].Mesh;
        // The group must agree: if the first mesh is near and another far, this fails instead of
        // reporting a mixed floor as detailed.
        Assert.All(meshes, f => Assert.Equal(detailed, f.MeshAt(0f) == f.Mesh));
        return detailed;
    }

    [Fact]
    public void Walking_draws_only_the_viewers_floor_and_its_furniture_in_full_and_all_floors_again_once_the_walk_is_left()
    {
        Assert.Equal(new[] { true, true }, DetailedUpClose());

        _block.Drone.SceneObject.SetActive(false);
        _block.Walk.Body.SetActive(true);
        _runner.RunFrames(3);
        Assert.Equal(0, _block.Walk.Controller.CurrentFloorIndex);
        Assert.Equal(new[] { true, false }, DetailedUpClose());
        Assert.Equal(new[] { true, false }, FurnitureDetailedUpClose());

        // The plan shows no floor's shade, and the viewer's furniture as near as the walk does.
        _block.Walk.OverheadToggle.IsOn = true;
        _runner.RunFrames(3);
        Assert.Equal(new[] { false, false }, DetailedUpClose());
        Assert.Equal(new[] { true, false }, FurnitureDetailedUpClose());
        _block.Walk.OverheadToggle.IsOn = false;
        _runner.RunFrames(3);
        Assert.Equal(new[] { true, false }, DetailedUpClose());

        var living = DescriptionBuilder.LivingRoom.Center;
        // Plan coordinates are two-dimensional, so the room's Y becomes world Z; elevation and
        // plan position are both added to the building root.
        _block.Walk.Body.Position = _block.Building.Root.Position + new Vector3(living.X, _block.Building.FloorElevations[1], living.Y);
        _runner.RunFrames(3);
        Assert.Equal(1, _block.Walk.Controller.CurrentFloorIndex);
        Assert.Equal(new[] { false, true }, DetailedUpClose());
        Assert.Equal(new[] { false, true }, FurnitureDetailedUpClose());

        _block.Walk.Body.SetActive(false);
        _block.Drone.SceneObject.SetActive(true);
        _runner.RunFrames(2);
        Assert.Equal(new[] { true, true }, DetailedUpClose());
        Assert.Equal(new[] { true, true }, FurnitureDetailedUpClose());
    }

    [Fact]
    public void With_the_floors_above_one_lifted_away_only_that_floor_and_its_furniture_are_drawn_in_full()
    {
        // A second scene is needed because the constructor's has two floors, and a middle floor
        // takes three. The local functions repeat the class helpers because those read _block.
        using var runner = TestRunners.Create();
        var block = TestRunners.StartBuilding(runner, new DescriptionBuilder().Floors(3).Furniture(FurnitureKind.DiningTable, new Vector2(1.5f, 2f)), frames: 2);
        bool[] Structure() => block.Building.Floors.Select(floor => DetailedUpClose(floor, f => f.SceneObject.Name == CombineChildren.COMBINED_MESH_NAME)).ToArray();
        bool[] Furniture() => block.SceneInterface.furnitureOrganizer!.FloorParents.Select(group => DetailedUpClose(group, f => f.SceneObject.GetComponent<StaticBatch>() != null)).ToArray();
        Assert.Equal(new[] { true, true, true }, Furniture());

        // Open at the middle floor: the ground floor under it is covered, the top one lifted off.
        block.FloorAnimator.MoveToFloor(1);
        runner.RunFor(2f);
        Assert.Equal(new[] { false, true, false }, Structure());
        Assert.Equal(new[] { false, true, false }, Furniture());

        // The whole building again: every floor as near as it stands.
        block.FloorAnimator.MoveToFloor(2);
        // Index 2 is the top of three floors, so nothing is left above it to lift.
        runner.RunFor(2f);
        Assert.Equal(new[] { true, true, true }, Structure());
        Assert.Equal(new[] { true, true, true }, Furniture());
    }
}
