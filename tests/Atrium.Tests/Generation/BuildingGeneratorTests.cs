/*
 * Generates buildings from the shipped JSON descriptions and from small ones put together in code,
 * then checks what the generator hands back: floors, doors, stairways, furniture and stair ramps.
 * Generate gives each call a scene of its own, so the tests share no state and can run in any
 * order. The checks read names, positions and components straight after generation, without
 * running the scene. Expected positions are worked out from the description, with a small
 * tolerance through Vector3Comparer.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Models;

namespace Atrium.Tests.Generation;

public sealed class BuildingGeneratorTests
{
    /// <summary>
    /// Resolved against the folder the tests run from, not the working directory, so the JSON files
    /// must be copied to Content/Buildings in the output.
    /// </summary>
    internal static string ContentPath(string file) => Path.Combine(AppContext.BaseDirectory, "Content", "Buildings", file);

    private static GeneratedBuilding Generate(BuildingDescription d) => BuildingGenerator.Generate(new Scene("Gen"), d);

    [Theory]
    [InlineData("BlockA.json")]
    [InlineData("BlockB.json")]
    public void A_shipped_description_builds_its_floors_doors_stairs_and_furniture(string file)
    {
        var description = DescriptionFile.Load(ContentPath(file));
        var building = Generate(description);

        Assert.Equal(description.Floors.Select(f => f.Name), building.FloorNames);
        Assert.True(building.Floors.Length > 1);
        Assert.All(building.Floors, f => Assert.True(f.GetComponentsInChildren<MeshRenderer>().Count > 20));
        Assert.NotEmpty(building.Doors);
        // A stairway belongs to a floor above the lowest, so there is one fewer than there are
        // floors.
        Assert.Equal(building.Floors.Length - 1, building.Stairways.Count);
        Assert.Contains(building.Furniture, p => p.Kind.Loose);
        Assert.Contains(building.Furniture, p => !p.Kind.Loose);
        Assert.NotEmpty(building.Site.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void Every_floor_gets_its_reference_its_doors_and_above_the_lowest_a_stairway()
    {
        var d = new DescriptionBuilder().Floors(3).Mirrored().Entrance()
            .Wall(new Vector2(0.3f, 6.0f), new Vector2(3.0f, 6.0f))
            .Door("kitchen", new Vector2(1.6f, 6.0f), kind: "slide", width: 0.8f, restriction: 0.6f)
            .Build();
        var building = Generate(d);

        for (int i = 0; i < 3; i++)
        {
            // The first child gives the floor's reference position: its centre at its elevation.
            var reference = building.Floors[i].GetChild(0);
            Assert.Equal(new Vector3(0f, 3f * i, 0f), reference.Position, new Vector3Comparer(1e-3f));
        }
        // Three doors in each apartment of each floor, and the entrance on the lowest.
        Assert.Equal(3 * 2 * 3 + 1, building.Doors.Count);
        // Names have to be unique because doors are looked up by name, as the Single calls below
        // do; a repeated name would make those throw.
        Assert.Equal(building.Doors.Count, building.Doors.Select(door => door.Object.Name).Distinct().Count());
        Assert.All(building.Doors, door => Assert.NotNull(door.Object.GetComponent<MeshRenderer>()));
        // The leading space matches the whole last word of names such as "Door 1. NP A kitchen".
        // Three floors of two apartments give six.
        var kitchen = building.Doors.Where(door => door.Object.Name.EndsWith(" kitchen")).ToList();
        Assert.Equal(6, kitchen.Count);
        // A sliding door slides at most half its width, whatever the description asks.
        Assert.All(kitchen, door => Assert.Equal((DoorKind.Slide, 0.4f), (door.Kind, door.Restriction)));
        var entrance = Assert.Single(building.Doors, door => door.IsEntrance);
        Assert.EndsWith(" entrance", entrance.Object.Name);
        Assert.Equal(DoorKind.Slide, entrance.Kind);
        // The mirrored apartment's doors open the other way.
        var stairsA = building.Doors.Single(door => door.Object.Name == "Door 1. NP A stairs");
        var stairsB = building.Doors.Single(door => door.Object.Name == "Door 1. NP B stairs");
        Assert.NotEqual(stairsA.Inverted, stairsB.Inverted);
        // Generation makes geometry only: what moves or acts is the scene's to attach.
        Assert.DoesNotContain(building.Root.Scene.FindComponents<Component>(includeInactive: true), c => c is not (MeshFilter or MeshRenderer or Collider));

        Assert.Equal(2, building.Stairways.Count);
        Assert.All(building.Stairways, s => Assert.Equal("Stairway", s.Tag));
        Assert.All(building.Stairways, s => Assert.True(s.GetComponent<BoxCollider>()!.IsTrigger));
        // A stairway's object sits 1 above the floor it leads to: with storeys of 3 they are at 4
        // and 7, which gives 3 and 6 here. Rounding allows the exact comparison.
        Assert.Equal(new[] { 3f, 6f }, building.Stairways.Select(s => MathF.Round(s.Position.Y - 1f, 3)));
        Assert.Equal(building.Floors.Length, building.WallRoots.Length);
    }

    [Fact]
    public void Every_kind_of_furniture_is_built_where_it_stands_and_keeps_its_kind()
    {
        var builder = new DescriptionBuilder().Floors(2);
        // Lays the pieces out in rows of four, 1 apart, by integer division: number 5 goes to (2,
        // 2).
        for (int i = 0; i < FurnitureKind.All.Count; i++)
            builder.Furniture(FurnitureKind.All[i], new Vector2(1f + i % 4, 1f + i / 4), heading: 90f);
        var building = Generate(builder.Build());

        Assert.Equal(2 * FurnitureKind.All.Count, building.Furniture.Count);
        Assert.Equal(building.FurnitureContainer.Children, building.Furniture.Select(p => p.Object));
        for (int i = 0; i < FurnitureKind.All.Count; i++)
        {
            // The list holds the lowest floor's pieces in the order of the description, then the
            // next floor's, so skipping one full set of kinds lands on the second floor.
            var (piece, kind) = building.Furniture[FurnitureKind.All.Count + i];
            Assert.Same(FurnitureKind.All[i], kind);
            Assert.Equal($"{kind.Name} A 2. NP", piece.Name);
            Assert.Equal("object", piece.Tag);
            // Descriptions measure from a corner of the building while the world has its centre at
            // 0, hence half the width and depth taken off. The height is one storey of 3.
            Assert.Equal(new Vector3(-DescriptionBuilder.Width / 2 + 1f + i % 4, 3f, -DescriptionBuilder.Depth / 2 + 1f + i / 4), piece.Position, new Vector3Comparer(1e-3f));
            Assert.NotEmpty(piece.GetComponentsInChildren<MeshRenderer>());
        }
    }

    [Theory]
    [InlineData(3.0f)]
    [InlineData(2.6f)]
    public void The_stair_ramps_climb_one_storey_from_each_floor_to_the_next_at_a_walkable_slope(float storey)
    {
        var building = Generate(new DescriptionBuilder().Floors(2, storey).Build());
        Assert.DoesNotContain(building.Floors[1].Find("Stairs")!.Children, c => c.Name == "Ramp up"); // none up from the top floor
        var ramps = building.Floors[0].Find("Stairs")!.Children.Where(c => c.Name == "Ramp up").ToList();
        Assert.Equal(2, ramps.Count);
        float rise = 0;
        foreach (var ramp in ramps)
        {
            // The turned up axis is the ramp's normal, and its Y is the cosine of the slope: 1
            // means flat, about 0.94 means 20 degrees.
            var up = Vector3.Transform(Vector3.UnitY, ramp.Rotation);
            float slope = MathF.Acos(up.Y) * 180 / MathF.PI;
            Assert.InRange(slope, 10f, 30f);
            var box = ramp.GetComponent<BoxCollider>()!;
            var forward = Vector3.Transform(Vector3.UnitZ, ramp.Rotation);
            // The Y of the forward axis is the sine of the slope, so times the length it gives the
            // height climbed. The box counts as 0.1 longer than its climbing part. The sum is
            // signed: a ramp with its forward axis pointing down would take height away, and the
            // total would miss the storey.
            rise += forward.Y * (box.Size.Z - 0.1f);
        }
        Assert.Equal(storey, rise, 2);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
