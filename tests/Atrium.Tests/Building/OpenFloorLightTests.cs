using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Tests.Building;

[Collection("Statics")]
public sealed class OpenFloorLightTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();

    public OpenFloorLightTests() => TestRunners.ResetProcessStatics();

    public void Dispose()
    {
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    [Fact]
    public void A_floor_whose_floor_above_is_lifted_away_shows_no_baked_light_until_the_floors_come_back()
    {
        var block = TestRunners.StartBuilding(_runner, new DescriptionBuilder().Floors(3).Furniture(Atrium.BuildingModel.FurnitureKind.Sofa, new System.Numerics.Vector2(1.5f, 2f)), frames: 2);
        float[] Shares(SceneObject root) => root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.BakedLightShare).Distinct().ToArray();
        var ground = block.Building.Floors[0];
        var groundFurniture = block.SceneInterface.furnitureOrganizer!.FloorParents[0];
        Assert.Equal(new[] { 1f }, Shares(ground));

        block.FloorAnimator.MoveToFloor(0);
        _runner.RunFor(2f);
        // Under the open sky its rooms, walls and furniture are lit by the sun alone.
        Assert.Equal(new[] { 0f }, Shares(ground));
        Assert.Equal(new[] { 0f }, Shares(groundFurniture));
        // Walked in, they keep the light of rooms: the walk's camera is exposed for it.
        block.Views.Manager.ChangeView(1, true);
        _runner.RunFor(2f);
        Assert.Equal(new[] { 1f }, Shares(ground));
        block.Views.Manager.ChangeView(0, true);
        _runner.RunFor(2f);
        Assert.Equal(new[] { 0f }, Shares(ground));

        block.FloorAnimator.MoveToFloor(2);
        _runner.RunFor(2f);
        Assert.Equal(new[] { 1f }, Shares(ground));
        Assert.Equal(new[] { 1f }, Shares(groundFurniture));
        // Framed, the top floor has only its roof lifted off, and stands open to the sky as well.
        var top = block.Building.Floors[2];
        Assert.False(block.FloorAnimator.RoofShown);
        Assert.Equal(new[] { 0f }, Shares(top));
        Assert.Equal(new[] { 0f }, Shares(block.SceneInterface.furnitureOrganizer!.FloorParents[2]));
        Assert.Equal(new[] { 1f }, Shares(block.Building.Floors[1]));

        block.FloorAnimator.CollapseFloors(animate: true);
        _runner.RunFor(2f);
        Assert.True(block.FloorAnimator.RoofShown);
        Assert.Equal(new[] { 1f }, Shares(top));
    }
}
