using System.Numerics;
using Atrium.Apartments;
using Atrium.BuildingModel;

namespace Atrium.FloorPlan;

/// <summary>
/// The labels of one floor's plan, most important first: each apartment's name and total area
/// (in its hall, or else its largest room), each room's kind and area, then the clear width and
/// depth of each room by its sides. Everything is measured inside the walls, as the areas are.
/// </summary>
public static class FloorLabels
{
    /// <summary>Text sizes in reference pixels at a scale of 1 (the plan's).</summary>
    public const float ApartmentSize = 14f, RoomSize = 15f, AreaSize = 13f, DimensionSize = 12f;

    /// <param name="scale">Grows or shrinks every text (the minimap's are smaller).</param>
    public static List<PlanLabel> For(BuildingDescription d, int floor, ApartmentTexts texts, float scale = 1f)
    {
        var inside = new PlanRect(d.WallThickness, d.WallThickness, d.Width - d.WallThickness, d.Depth - d.WallThickness);
        var flats = d.Apartments.Where(a => a.Floor == floor).ToList();
        var rooms = flats.SelectMany(a => a.Rooms.Select(r => (Flat: a, Area: r, Parts: ClearParts(r.Room, a.Plan, inside, d.InteriorWallThickness)))).ToList();

        var labels = new List<PlanLabel>();
        foreach (var flat in flats)
        {
            var own = rooms.Where(r => r.Flat == flat).OrderByDescending(r => r.Area.Room.Kind == RoomKind.Hall).ThenByDescending(r => r.Area.Area);
            labels.Add(new PlanLabel(PlanLabelKind.Apartment,
                new[]
                {
                    new[] { new LabelLine($"{flat.Name} · {texts.Area(flat.Area)}", ApartmentSize * scale, true) },
                    new[] { new LabelLine(flat.Name, ApartmentSize * scale, true) },
                },
                own.SelectMany(r => Spots(Largest(r.Parts))).ToList(),
                AvailabilityColors.Of(flat.Availability)));
        }
        foreach (var (_, area, parts) in rooms)
        {
            var name = new LabelLine(texts.RoomKind(area.Room.Kind), RoomSize * scale, true);
            var size = new LabelLine(texts.Area(area.Area), AreaSize * scale, false);
            labels.Add(new PlanLabel(PlanLabelKind.Room, new[] { new[] { name, size }, new[] { size } },
                parts.OrderByDescending(p => p.Width * p.Depth).SelectMany(Spots).ToList()));
        }
        foreach (var (_, area, parts) in rooms)
        {
            var part = Largest(parts);
            var width = new[] { new LabelLine(texts.Length(area.Width), DimensionSize * scale, false) };
            var depth = new[] { new LabelLine(texts.Length(area.Depth), DimensionSize * scale, false) };
            labels.Add(new PlanLabel(PlanLabelKind.Width, new[] { width }, AlongSide(part, alongX: true)));
            labels.Add(new PlanLabel(PlanLabelKind.Depth, new[] { depth }, AlongSide(part, alongX: false)));
        }
        return labels;
    }

    /// <summary>The room's parts as far as they lie inside the walls.</summary>
    private static List<PlanRect> ClearParts(RoomDescription room, ApartmentPlan plan, PlanRect inside, float wallThickness)
    {
        var walls = plan.Walls.Select(w => FloorArea.WallRect(w, wallThickness)).ToList();
        return room.Rects.Select(r => new PlanRegion(new[] { r }, walls, inside)).Where(p => !p.IsEmpty).Select(p => p.Bounds).ToList();
    }

    private static PlanRect Largest(List<PlanRect> parts) => parts.MaxBy(p => p.Width * p.Depth);

    /// <summary>The middle of a part, then the middles of its upper, lower, left and right halves.</summary>
    private static IEnumerable<LabelPlace> Spots(PlanRect p)
    {
        var c = p.Center;
        float qx = p.Width / 4, qz = p.Depth / 4;
        foreach (var offset in new[] { Vector2.Zero, new(0, qz), new(0, -qz), new(-qx, 0), new(qx, 0) })
            yield return new LabelPlace(c + offset, Vector2.Zero, p);
    }

    /// <summary>
    /// By the south side (its middle, a quarter in from either end, then in either corner), then by
    /// the north; or by the west, then the east.
    /// </summary>
    private static List<LabelPlace> AlongSide(PlanRect p, bool alongX)
    {
        var places = new List<LabelPlace>();
        foreach (float side in new[] { -1f, 1f })
        foreach (float t in new[] { 0.5f, 0.25f, 0.75f, 0f, 1f })
        {
            var at = alongX
                ? new Vector2(p.X0 + p.Width * t, side < 0 ? p.Z0 : p.Z1)
                : new Vector2(side < 0 ? p.X0 : p.X1, p.Z0 + p.Depth * t);
            // In a corner the label's end lies against the corner's other side.
            float end = t == 0f ? -1f : t == 1f ? 1f : 0f;
            places.Add(new LabelPlace(at, alongX ? new Vector2(end, side) : new Vector2(side, end), p));
        }
        return places;
    }
}
