using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Generation;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// Where the dog-leg stair's flights end on each floor (the first flight's foot, the second's
/// top, both at the staircase's floor-side edge, walked out of northwards) and the heading out:
/// towards the nearest flat's entrance on that floor.
/// </summary>
public static class StairwayExits
{
    public static StairwayExit[] Of(GeneratedBuilding building)
    {
        var d = building.Description;
        var origin = building.Root.Position;
        var s = d.Staircase.Rect;
        float laneA = (s.X0 + s.Center.X) / 2f, laneB = (s.Center.X + s.X1) / 2f;
        var exits = new List<StairwayExit>();
        for (int f = 0; f < d.Floors.Count; f++)
        {
            float e = d.Floors[f].Elevation;
            var entrances = EntrancesOn(d, f);
            void Add(float x)
            {
                var at = new Vector2(x, s.Z1);
                float heading = 0f;
                if (entrances.Count > 0)
                {
                    var to = entrances.MinBy(p => Vector2.Distance(p, at)) - at;
                    heading = MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
                }
                exits.Add(new StairwayExit(f, origin + new Vector3(x, e, s.Z1), heading));
            }
            if (f + 1 < d.Floors.Count) Add(laneA);
            if (f > 0) Add(laneB);
        }
        return exits.ToArray();
    }

    /// <summary>The doors of a floor's flats that open onto no room of their own flat: their entrances.</summary>
    private static List<Vector2> EntrancesOn(BuildingDescription d, int floor)
    {
        var list = new List<Vector2>();
        foreach (var (_, plan) in d.ApartmentsOn(floor))
            foreach (var door in plan.Doors)
            {
                var wall = plan.Walls.FirstOrDefault(w => w.Holds(door.At, door.Width));
                if (wall == null) continue;
                var n = wall.AlongX ? new Vector2(0f, 0.3f) : new Vector2(0.3f, 0f);
                bool inA = plan.Rooms.Any(r => r.Rect.Contains(door.At + n)), inB = plan.Rooms.Any(r => r.Rect.Contains(door.At - n));
                if (inA != inB) list.Add(door.At);
            }
        return list;
    }
}
