/*
 * Tests that MinimapProjection and PlanPicture agree on where things lie, using the shipped BlockA
 * description. A world position goes through MapPoint and a plan position through PlanPoint; both
 * give fractions of the picture, which the first test scales by its width and height to find a
 * pixel. The colour of that pixel then tells which kind of room the marker landed on.
 */
using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Mathematics;
using Atrium.Minimap;
using Atrium.Models;
using Atrium.Scenes;

namespace Atrium.Tests.Minimap;

public sealed class MinimapProjectionTests
{
    [Theory]
    [InlineData(RoomKind.Kitchen, 90f)]
    [InlineData(RoomKind.Bathroom, 225f)]
    [InlineData(RoomKind.Bedroom, 0f)]
    public void The_marker_of_a_viewer_in_a_room_lies_on_that_room_of_the_plan_and_points_the_way_they_look(RoomKind kind, float heading)
    {
        var d = DescriptionFile.Load(SceneCatalog.DescriptionPath("BlockA"));
        // The plan's Y runs along the world's Z, so the building's position is spread over X and
        // Z, and the room's centre is turned the same way below.
        var origin = new Vector3(d.Position.X, 0, d.Position.Y);
        var projection = new MinimapProjection(d, origin);
        var plan = PlanPicture.Draw(d, 0);
        var room = d.ApartmentsOn(0)[0].Plan.Rooms.First(r => r.Kind == kind);
        var centre = room.Rect.Center;
        var viewer = origin + new Vector3(centre.X, d.Floors[0].Elevation + 1.6f, centre.Y);

        var point = projection.MapPoint(viewer);

        Assert.True(Vector2.Distance(projection.PlanPoint(centre), point) < 1e-5f);
        // Fractions become pixels by truncation: 0.5 of a picture 200 wide is column 100. A
        // fraction of exactly 1 would fall one past the last pixel, but a room's centre lies
        // inside the picture.
        var pixel = plan.GetPixel((int)(point.X * plan.Width), (int)(point.Y * plan.Height));
        var expected = PlanPicture.RoomColor(kind);
        Assert.Equal(expected.R, pixel.R, 2);
        Assert.Equal(expected.G, pixel.G, 2);
        // Looking down a little does not change where the marker points.
        float seen = MinimapProjection.Heading(Rotations.Heading(heading) * Rotations.Pitch(20f));
        Assert.Equal(heading, seen, 2);
    }

    [Fact]
    public void North_is_up_on_the_plan_and_a_viewer_off_the_map_stays_on_its_edge()
    {
        var d = DescriptionFile.Load(SceneCatalog.DescriptionPath("BlockA"));
        var projection = new MinimapProjection(d, Vector3.Zero);
        // The corner one margin outside the plan in both directions is the picture's (0, 0), so
        // the margin belongs to the picture.
        Assert.Equal(Vector2.Zero, projection.PlanPoint(new Vector2(-MinimapProjection.Margin)));
        // With the origin at zero, X = 500 lies far past the plan and is held at 1. Half the depth
        // gives 0.5 because the margin is the same at both ends.
        Assert.Equal(new Vector2(1, 0.5f), projection.MapPoint(new Vector3(500, 0, (d.Depth) / 2)));
        // The rows of the picture run from the south edge: a room further north is drawn in a higher row.
        var rooms = d.ApartmentsOn(0)[0].Plan.Rooms;
        var south = rooms.MinBy(r => r.Rect.Center.Y)!;
        var north = rooms.MaxBy(r => r.Rect.Center.Y)!;
        Assert.True(projection.PlanPoint(north.Rect.Center).Y > projection.PlanPoint(south.Rect.Center).Y);
    }
}
