using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation;

namespace Atrium.Tests.Generation;

public sealed class BuildingGeneratorTests
{
    internal static string ContentPath(string file) => Path.Combine(AppContext.BaseDirectory, "Content", "Buildings", file);

    [Theory]
    [InlineData("BlockA.json", 6)]
    [InlineData("BlockB.json", 3)]
    public void The_shipped_descriptions_build_every_floor_with_its_apartments_doors_and_stairs(string file, int floors)
    {
        var description = BuildingDescription.Load(ContentPath(file));
        var scene = new Scene("Gen");
        var building = BuildingGenerator.Generate(scene, description);

        Assert.Equal(floors, building.Floors.Length);
        Assert.Equal(Enumerable.Range(1, floors).Select(i => $"{i}. NP"), building.FloorNames);
        for (int i = 0; i < floors; i++)
        {
            // The first child gives the floor's reference position: its centre at its elevation.
            Assert.Equal(building.FloorElevations[i], building.Floors[i].GetChild(0).Position.Y, 3);
            Assert.True(building.Floors[i].GetComponentsInChildren<BoxCollider>().Count(c => !c.IsTrigger) > 20);
        }
        // Two apartments a floor, four doors each, and the entrance; all with unique names.
        Assert.Equal(floors * 8 + 1, building.Doors.Count);
        Assert.Equal(building.Doors.Count, building.Doors.Select(d => d.SceneObject.Name).Distinct().Count());
        Assert.All(building.Doors, d => Assert.NotNull(d.SceneObject.GetComponent<MeshRenderer>()));
        Assert.Contains(building.Doors, d => d.transitionType == DoorAnim.TransitionType.Slide);
        // A stairway volume on every floor that has a flight down.
        Assert.Equal(floors - 1, building.Stairways.Count);
        Assert.All(building.Stairways, s => Assert.Equal("Stairway", s.Tag));
        Assert.All(building.Stairways, s => Assert.True(s.GetComponent<BoxCollider>()!.IsTrigger));

        var pieces = building.FurnitureContainer.Children;
        Assert.All(pieces, p => Assert.Equal("object", p.Tag));
        foreach (var type in new[] { "sofa", "armchair", "bed", "wardrobe", "diningTable", "chair", "kitchenCounter", "plant" })
            Assert.Contains(pieces, p => p.Name.StartsWith(type + " "));
        Assert.Contains(pieces, p => p.Name.StartsWith("bathtub ") || p.Name.StartsWith("shower "));
        Assert.Equal(building.Floors.Length, building.WallRoots.Length);
    }

    [Fact]
    public void The_stair_ramps_climb_from_each_floor_to_the_next_at_a_walkable_slope()
    {
        var description = BuildingDescription.Load(ContentPath("BlockB.json"));
        var scene = new Scene("Gen");
        var building = BuildingGenerator.Generate(scene, description);
        var ramps = building.Floors[0].Find("Stairs")!.Children.Where(c => c.Name == "Ramp up").ToList();
        Assert.Equal(2, ramps.Count);
        foreach (var ramp in ramps)
        {
            var up = Vector3.Transform(Vector3.UnitY, ramp.Rotation);
            float slope = MathF.Acos(up.Y) * 180 / MathF.PI;
            Assert.InRange(slope, 10f, 30f);
        }
        // Together the two flights rise exactly one storey.
        var box0 = ramps[0].GetComponent<BoxCollider>()!;
        float rise = 0;
        foreach (var ramp in ramps)
        {
            var box = ramp.GetComponent<BoxCollider>()!;
            var forward = Vector3.Transform(Vector3.UnitZ, ramp.Rotation);
            rise += forward.Y * (box.Size.Z - 0.1f);
        }
        Assert.NotNull(box0);
        Assert.Equal(3f, rise, 2);
    }
}
