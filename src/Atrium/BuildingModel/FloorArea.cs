namespace Atrium.BuildingModel;

/// <summary>
/// How big the rooms of a plan are: the floor inside the walls, that is the room's rectangles
/// inside the outer walls less the interior walls that stand on them (an interior wall runs along
/// its line, half its thickness to each side, and half its thickness past each end, as it is
/// built). Door openings stay wall. Areas are computed, never typed in.
/// </summary>
public static class FloorArea
{
    /// <summary>Square metres to one decimal, halves up, as an area is shown and sold.</summary>
    public static double Round(double area) => Math.Round(area, 1, MidpointRounding.AwayFromZero);

    /// <summary>Each room of the plan with its floor inside the walls.</summary>
    /// <param name="inside">The footprint within the outer walls.</param>
    public static IReadOnlyList<RoomArea> Rooms(ApartmentPlan plan, PlanRect inside, float interiorWallThickness)
    {
        var walls = plan.Walls.Select(w => WallRect(w, interiorWallThickness)).ToList();
        return plan.Rooms.Select(room =>
        {
            var region = new PlanRegion(room.Rects, walls, inside);
            var bounds = region.Bounds;
            return new RoomArea(room, region.Area, Math.Round((double)bounds.Width, 4), Math.Round((double)bounds.Depth, 4));
        }).ToList();
    }

    /// <summary>The ground a wall of that thickness covers.</summary>
    public static PlanRect WallRect(WallDescription wall, float thickness)
    {
        float h = thickness / 2;
        var min = System.Numerics.Vector2.Min(wall.From, wall.To);
        var max = System.Numerics.Vector2.Max(wall.From, wall.To);
        return new PlanRect(min.X - h, min.Y - h, max.X + h, max.Y + h);
    }
}
